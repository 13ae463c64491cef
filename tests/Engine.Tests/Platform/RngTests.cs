/*
 * Checks that the static Rng is fully determined by its seed, that draws stay inside their bounds,
 * and that its state can be saved, copied and put back. The draws share one global state, so a
 * test that uses Rng seeds it first, and adding, removing or reordering a draw shifts what comes
 * after it. Floats are compared by bit pattern where even the smallest rounding difference must
 * count.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Platform;

public sealed class RngTests : EngineTestBase
{
    [Fact]
    public void Same_seed_gives_same_sequence()
    {
        Rng.InitState(42);
        // ToArray makes the draws happen here; left lazy, they would run after the second seeding.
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
            // The upper bound of an int range is exclusive: -2 to 3 gives -2, -1, 0, 1 and 2,
            // hence the five distinct values expected below.
            Assert.InRange(n, -2, 2);
            ints.Add(n);
            Assert.InRange(Rng.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.InRange(Rng.value, 0f, 1f);
            Assert.True(Rng.insideUnitSphere.LengthSquared() <= 1f);
        }
        Assert.Equal(5, ints.Count);
        Assert.Equal(4, Rng.Range(4, 4));
    }
    // These values were taken from the generator before its hot paths were tuned: a seed must keep
    // giving the same draws, or every saved seed and placement changes.
    [Fact]
    public void A_seed_keeps_its_first_draws()
    {
        Rng.InitState(1234);
        Assert.Equal(new[] { 400838, 203776, 947669, 673611 }, Enumerable.Range(0, 4).Select(_ => Rng.Range(0, 1_000_000)));
        Assert.Equal(new[] { 0x3B6B6C02u, 0x3E6B7B82u, 0x3D748242u }, Enumerable.Range(0, 3).Select(_ => Bits(Rng.value)));
        Assert.Equal(new[] { 0x40695834u, 0xC00C3B48u, 0x400C2BD2u }, Enumerable.Range(0, 3).Select(_ => Bits(Rng.Range(-2.5f, 7f))));
        Assert.Equal(3, Rng.Range(-5, 5));
        Rng.InitState(-7);
        // The width of this range is 4294967295, which does not fit an int.
        Assert.Equal(106376944, Rng.Range(int.MinValue, int.MaxValue));
        var p = Rng.insideUnitSphere;
        Assert.Equal(new[] { 0xBB54D600u, 0xBE8FC60Eu, 0xBF5D2D68u }, new[] { Bits(p.X), Bits(p.Y), Bits(p.Z) });
    }

    [Fact]
    public void A_saved_state_repeats_the_draws_and_a_copy_draws_without_consuming()
    {
        Rng.InitState(9);
        var saved = Rng.state;
        var drawn = (Rng.value, Rng.Range(-1f, 4f), Rng.Range(3, 300));
        var next = Rng.value;

        // The copy must advance on its own while saved stays put, because saved is restored below.
        var copy = saved;
        Assert.Equal(drawn, (copy.NextValue(), copy.NextRange(-1f, 4f), copy.NextRange(3, 300)));
        Assert.Equal(7, copy.NextRange(7, 7)); // an empty range draws nothing
        Rng.state = saved;
        Assert.Equal(drawn, (Rng.value, Rng.Range(-1f, 4f), Rng.Range(3, 300)));
        Assert.Equal(next, Rng.value);
        Assert.Equal(next, copy.NextValue());
    }

    // Every 23-bit draw maps to exactly the quotient k / (2^23 - 1), however the division is carried out.
    [Fact]
    public void Value_is_the_exact_quotient_for_every_draw()
    {
        var mismatches = 0;
        for (var k = 0u; k <= 0x7FFFFF; k++)
            if (Bits(RngState.UnitFromBits(k)) != Bits(k / (float)0x7FFFFF)) mismatches++;
        Assert.Equal(0, mismatches);
    }

    /// <summary>
    /// Comparing bits also tells 0 from -0, which float equality does not.
    /// </summary>
    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);
}
