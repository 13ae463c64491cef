using Hearthwood.Engine;

namespace Engine.Tests.Platform;

public sealed class RngTests : EngineTestBase
{
    [Fact]
    public void Same_seed_gives_same_sequence()
    {
        Rng.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Rng.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        Rng.InitState(43);
        Assert.NotEqual(a, Enumerable.Range(0, 20).Select(_ => Rng.Range(0, 1000)).ToArray());
    }

    [Fact]
    public void Ranges_hold_their_bounds()
    {
        Rng.InitState(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var n = Rng.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.InRange(Rng.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.InRange(Rng.value, 0f, 1f);
            Assert.True(Rng.insideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal(5, ints.Count);
        Assert.Equal(4, Rng.Range(4, 4));
    }
}
