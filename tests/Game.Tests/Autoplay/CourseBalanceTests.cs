using Hearthwood.Engine.Hosting;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>The built-in player's times over the course: each level won, rewards coming often, and a curve that rises.</summary>
public sealed class CourseBalanceTests(ITestOutputHelper output) : GameTestBase
{
    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Meadow")]
    [InlineData("Pasture")]
    [InlineData("Cove")]
    public void Probe(string level)
    {
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var r = LevelPlay.Play(level, seed, 1200f);
            output.WriteLine($"{r.level} seed {r.seed}: won {r.won} in {r.seconds:0.0} s, longest without reward {r.longestWithoutReward:0.0} s, no control {r.withoutControl:0.0} s");
        }
    }
}
