using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>What --stats tells about a windowed start: where the wait for the first picture went.</summary>
public sealed class StartStatsTests : ProgramRunTest
{
    public StartStatsTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    // The test scene shows its looks from the first frame, so drawing is warmed before it; the logo
    // shows none, so its frames warm it piece by piece and the start does not wait for it.
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_phases_end_in_order_before_the_first_frame(bool looksInFirstFrame)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run to open the window");
        var run = looksInFirstFrame
            ? ProgramRun.Start(["--frames", "3", "--stats", "--data-dir", DataDir], ProgramRun.TestSceneCopy(PathOf("program")))
            : ProgramRun.Start(["--scene", "0", "--frames", "3", "--stats", "--data-dir", DataDir]);
        Skip.If(run.ExitCode == 1 && run.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");

        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        var first = Seconds(Assert.Single(lines, l => l.StartsWith("start to first frame:", StringComparison.Ordinal))["start to first frame:".Length..].Replace(" s", "", StringComparison.Ordinal));
        var phases = Assert.Single(lines, l => l.StartsWith("start phases s: ", StringComparison.Ordinal))["start phases s: ".Length..]
            .Split(", ")
            .ToDictionary(p => p[..p.LastIndexOf(' ')], p => Seconds(p[(p.LastIndexOf(' ') + 1)..]));

        Assert.Equal(looksInFirstFrame ? ["runtime", "options", "window", "front end", "content", "warm"] : ["runtime", "options", "window", "front end", "content"], phases.Keys);
        Assert.InRange(phases["runtime"], 0.0, phases["options"]);
        Assert.InRange(phases["options"], phases["runtime"], phases["window"]);
        Assert.InRange(phases["front end"], phases["window"], first);
        // Content loads on a worker beside the window, but is joined before the first frame.
        Assert.InRange(phases["content"], phases["options"], first);
        if (looksInFirstFrame) Assert.InRange(phases["warm"], Math.Max(phases["front end"], phases["content"]), first);
    }

    private static double Seconds(string text) => double.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
}
