/*
 * Checks the frame statistics of a run and the limits on its length: recording must allocate
 * nothing, percentiles must be close to the true values, the text report must name the right
 * frames, and a launch option must turn into the right number of frames. The statistics are fed
 * made-up durations, so no game runs and the expected text can be worked out by hand. The report
 * tests bracket each frame with StartFrame and EndFrame and then read what Report returns, while
 * the allocation test records through the AddFrame helper alone.
 */
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    // Compiled optimised at once: a loop moved to optimised code while it runs (on a busy machine,
    // inside the measured part) has the runtime allocate on this thread.
    [Fact]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void A_run_of_any_length_keeps_its_statistics_in_the_same_memory()
    {
        var stats = new FrameStats();
        // These thousand frames take the one-time costs of first calls before measuring starts.
        // They stay in the statistics, which is why the final count is 1,001,000 and not a
        // million.
        for (var i = 0; i < 1000; i++) AddFrame(stats, i);

        // The counter covers the current thread only, so tests running beside this one do not add
        // to the difference.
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

        // Of the 1,010 samples the 505th is 1.504 ms and the 990th is 1.989 ms, both inside
        // tolerances of about one percent. The hitches begin only above 1000 / 1010, or 99.0 %, so
        // the 98th percentile must not show them while the 100th must.
        Assert.Equal(1.5, times.Percentile(50), 0.015);
        Assert.Equal(1.98, times.Percentile(98), 0.02);
        Assert.Equal(250, times.Percentile(100), 2.5);
        // An empty histogram answers NaN, so a run without samples cannot be mistaken for one with
        // frames of zero length.
        Assert.True(double.IsNaN(new TimeHistogram().Percentile(50)));
    }

    [Fact]
    public void The_report_names_the_longest_frames_and_the_bytes_frames_allocated_once_steady()
    {
        var stats = new FrameStats();
        // Stopwatch ticks in one millisecond, the unit in which the durations below are given.
        var ticks = System.Diagnostics.Stopwatch.Frequency / 1000;
        for (var i = 0; i < 200; i++)
        {
            // Frames lie half a second apart, so the 200 of them span 0 to 99.5 s. Frame 120 is
            // the first at 60 s, which leaves 80 frames in the steady part.
            var seconds = i * 0.5;
            stats.StartFrame();
            // An ordinary frame is 1 ms of simulation and 2 ms of drawing, so the median is about
            // 3 ms. Frame 150 then takes 40 + 2 = 42 ms, 14 times that, frame 180 takes 22 ms and
            // frame 20 takes 12 ms.
            stats.AddSimulation(0, i switch { 150 => 40 * ticks, 20 => 10 * ticks, 180 => 20 * ticks, _ => ticks });
            stats.AddDrawing(0, 2 * ticks);
            // Frames past the first minute allocate only on every tenth.
            if (seconds < FrameStats.SteadyAfterSeconds || i % 10 == 0) GC.KeepAlive(new byte[1000]);
            // The collection has to fall between StartFrame and EndFrame to be counted to frame
            // 180. A plain Collect covers every generation, hence the generation 2 in the report.
            if (i == 180) GC.Collect();
            stats.EndFrame(seconds, 3);
        }

        var report = stats.Report();
        Assert.Contains("longest frame: 42.000 ms (14.0x the median), frame 150 at 75.00 s of game time, build index 3: simulation 40.000 ms, drawing 2.000 ms", report, StringComparison.Ordinal);
        // The next ones follow longest first, a collection named where one fell; ordinary frames fill the rest.
        var lines = report.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var first = Array.FindIndex(lines, l => l.StartsWith("longest frame: ", StringComparison.Ordinal));
        Assert.StartsWith("  then: 22.000 ms (7.3x the median), frame 180 at 90.00 s of game time, build index 3: simulation 20.000 ms, drawing 2.000 ms, with a garbage collection of generation 2", lines[first + 1], StringComparison.Ordinal);
        Assert.StartsWith("  then: 12.000 ms (4.0x the median), frame 20 at 10.00 s of game time, build index 3: simulation 10.000 ms, drawing 2.000 ms", lines[first + 2], StringComparison.Ordinal);
        Assert.StartsWith("  then: 3.000 ms", lines[first + 3], StringComparison.Ordinal);
        Assert.StartsWith("  then: 3.000 ms", lines[first + 4], StringComparison.Ordinal);
        // The list ends after the longest frame and four followers, however many frames are left.
        Assert.DoesNotContain("then:", lines[first + 5], StringComparison.Ordinal);
        var steady = System.Text.RegularExpressions.Regex.Match(report, @"(\d+) B after 60 s of game time \((\d+) of (\d+) frames allocated");
        Assert.True(steady.Success, report);
        // Frames 120, 130 and so on to 190 allocate, 8 of 80. Each array takes a little more than
        // its 1,000 bytes because of its header, so the average per frame is a little over 100 B.
        Assert.InRange(int.Parse(steady.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 100, 110);
        Assert.Equal("8", steady.Groups[2].Value);
        Assert.Equal("80", steady.Groups[3].Value);
    }

    [Fact]
    public void A_long_frame_says_where_its_drawing_went_and_the_first_frame_its_length()
    {
        var stats = new FrameStats();
        var ticks = System.Diagnostics.Stopwatch.Frequency / 1000;
        for (var i = 0; i < 20; i++)
        {
            // A frame's whole length is known when the next one starts.
            if (i > 0) stats.AddFrame(i == 1 ? 45 : 5);
            stats.StartFrame();
            stats.AddSimulation(0, ticks);
            stats.AddDrawing(0, (i == 7 ? 30 : 2) * ticks);
            // The parts are handed over before EndFrame, so they go with the frame being recorded.
            // They need not add up to the drawing time: frame 7 names 28.5 of its 30 ms.
            if (i == 7) stats.SplitDrawing(4, 21.5, 3);
            else stats.SplitDrawing(0.5, 1, 0.25);
            stats.EndFrame(i, 3);
        }

        var lines = stats.Report().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // 31 / 3 would give 10.3x; the 10.4x expected here implies a median slightly under 3 ms,
        // within the percent that a histogram percentile may be off.
        Assert.Contains("longest frame: 31.000 ms (10.4x the median), frame 7 at 7.00 s of game time, build index 3: simulation 1.000 ms, drawing 30.000 ms (shadow pass 4.0, lit passes 21.5, UI 3.0)", lines);
        // The next frame's split is its own, not the long one's.
        Assert.Contains("  then: 3.000 ms (1.0x the median), frame 0 at 0.00 s of game time, build index 3: simulation 1.000 ms, drawing 2.000 ms (shadow pass 0.5, lit passes 1.0, UI 0.3)", lines);
        // The 45 ms is passed when i is 1, before the second StartFrame, and so belongs to frame
        // 0, whose own work is 1 + 2 ms.
        Assert.Contains("first frame: 3.000 ms of work, 45.000 ms with its showing", lines);
    }

    private static void AddFrame(FrameStats stats, int i)
    {
        // The arguments are a start and an end, so a start of 0 makes the second one the duration.
        // The remainders vary the times, so the memory test does not record one value over and
        // over.
        stats.AddSimulation(0, 1000 + i % 500);
        stats.AddDrawing(0, 2000);
        stats.AddFrame(16.6 + i % 3);
    }

    /// <summary>
    /// The large cases guard the arithmetic: 310000.01 s is 18,600,000.6 frames and rounds up to
    /// 18,600,001, a number a float cannot hold exactly, and 2,147,483,640 lies just below the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(0.1, 6)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(310000.01, 18600001)]
    [InlineData(400000.5, 24000030)]
    [InlineData(35791394, 2147483640)]
    public void Seconds_run_ceil_of_sixty_frames_a_second(double seconds, long frames) =>
        Assert.Equal(frames, HeadlessRunner.FrameLimit(new LaunchOptions { Seconds = seconds }));

    // A run to a level must not stop at the plain cap before the course gets there; --frames still rules.
    [Theory]
    [InlineData(null, null, HeadlessRunner.FrameCap)]
    [InlineData(2, null, HeadlessRunner.FrameCap)]
    [InlineData(9, null, HeadlessRunner.FrameCap * 8L)]
    [InlineData(9, 500, 500L)]
    public void A_run_to_a_level_has_ten_minutes_for_each_level_on_the_way(int? untilLevel, int? frames, long limit) =>
        Assert.Equal(limit, HeadlessRunner.FrameLimit(new LaunchOptions { UntilLevel = untilLevel, Frames = frames }));
}
