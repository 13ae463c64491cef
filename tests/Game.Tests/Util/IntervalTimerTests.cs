using ZarnGames.Utils;

namespace Game.Tests.Util;

public sealed class IntervalTimerTests
{
    // Steps of 0.4 against an interval of 1: fires on the third step, the 0.2 past it is dropped,
    // so the next firing needs three whole steps again.
    [Theory]
    [InlineData(1f, 0.4f, new[] { false, false, true, false, false, true })]
    [InlineData(0.5f, 0.5f, new[] { true, true, true })]
    [InlineData(1f, 2.5f, new[] { true, true })] // a long step fires once, never twice
    [InlineData(0f, 0f, new[] { true, true })]
    public void Fires_when_the_sum_reaches_the_interval_and_drops_the_rest(float interval, float step, bool[] expected)
    {
        var elapsed = 0f;
        var fired = new bool[expected.Length];
        for (var i = 0; i < expected.Length; i++) fired[i] = IntervalTimer.Tick(ref elapsed, interval, step);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Keeps_the_partial_sum_between_calls()
    {
        var elapsed = 0f;
        IntervalTimer.Tick(ref elapsed, 1f, 0.25f);
        IntervalTimer.Tick(ref elapsed, 1f, 0.25f);
        Assert.Equal(0.5f, elapsed);
        Assert.True(IntervalTimer.Tick(ref elapsed, 1f, 0.5f));
        Assert.Equal(0f, elapsed);
    }
}
