using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void A_run_of_any_length_keeps_its_statistics_in_the_same_memory()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 1000; i++) AddFrame(stats, i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000_000; i++) AddFrame(stats, i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1_001_000, stats.Frames);
    }

    [Fact]
    public void Percentiles_from_the_histogram_are_within_a_percent()
    {
        var times = new TimeHistogram();
        // 1,000 frames of 1.000 to 1.999 ms and ten hitches of 250 ms.
        for (var i = 0; i < 1000; i++) times.Add(1 + i / 1000.0);
        for (var i = 0; i < 10; i++) times.Add(250);

        Assert.Equal(1.5, times.Percentile(50), 0.015);
        Assert.Equal(1.98, times.Percentile(98), 0.02);
        Assert.Equal(250, times.Percentile(100), 2.5);
        Assert.True(double.IsNaN(new TimeHistogram().Percentile(50)));
    }

    private static void AddFrame(FrameStats stats, int i)
    {
        stats.AddSimulation(0, 1000 + i % 500);
        stats.AddDrawing(0, 2000);
        stats.AddFrame(16.6 + i % 3);
    }

    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(0.1, 6)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(310000.01, 18600001)]
    [InlineData(400000.5, 24000030)]
    [InlineData(35791394, 2147483640)]
    public void Seconds_run_ceil_of_sixty_frames_a_second(double seconds, long frames) =>
        Assert.Equal(frames, HeadlessRunner.FrameLimit(new LaunchOptions { Seconds = seconds }));
}
