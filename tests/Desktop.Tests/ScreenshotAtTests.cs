/*
 * Runs the whole program to check --screenshot-at. One headless run records its input, then two
 * windowed runs replay that recording, one plainly and one taking pictures, and their state dumps
 * must match byte for byte as text. A second test feeds the option unusable values and expects a
 * refusal. The picture test needs a display and is skipped without one.
 */
namespace Desktop.Tests;

/// <summary>--screenshot-at: pictures of exact frames from an unpaced run that plays the same as a paced one.</summary>
public sealed class ScreenshotAtTests : ProgramRunTest
{
    /// <summary>
    /// Each run gets a data directory of its own, so nothing one run saves can change how the next
    /// one plays.
    /// </summary>
    private string FreshData(string name) => ProgramRun.MeadowDataDir(PathOf(name));

    [SkippableFact]
    public void Pictures_of_a_recording_come_from_a_run_with_the_same_dump_as_the_paced_replay()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var recording = PathOf("meadow.jsonl");
        var recorded = ProgramRun.Start(["--headless", "--autoplay", "--scene", "3", "--frames", "150", "--seed", "3", "--data-dir", FreshData("d0"), "--record", recording]);
        Assert.True(recorded.ExitCode == 0, recorded.Error);

        var paced = ProgramRun.Start(["--input", recording, "--data-dir", FreshData("d1"), "--dump", PathOf("paced.json")]);
        // DISPLAY can be set and still not yield a window. Exit code 1 with a hint at --headless
        // is taken as that case and skips; other failures go on to the assertion below.
        Skip.If(paced.ExitCode == 1 && paced.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + paced.Error.Trim());
        Assert.True(paced.ExitCode == 0, paced.Error);

        var shots = PathOf("shots", "meadow.png");
        // The frames are listed out of order on purpose of the check: both pictures must appear
        // whichever comes first, next to the one --screenshot itself writes.
        var fast = ProgramRun.Start(["--input", recording, "--data-dir", FreshData("d2"), "--dump", PathOf("fast.json"), "--screenshot-at", "149,20", "--screenshot", shots]);
        Assert.True(fast.ExitCode == 0, fast.Error);

        Assert.Equal(File.ReadAllText(PathOf("paced.json")), File.ReadAllText(PathOf("fast.json")));
        // Ordinal order puts '-' before '.', so the numbered pictures come ahead of meadow.png,
        // and 149 ahead of 20.
        Assert.Equal(["meadow-149.png", "meadow-20.png", "meadow.png"], Directory.GetFiles(PathOf("shots")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var frame in new[] { 20, 149 })
        {
            var picture = Screenshot.Load(PathOf("shots", $"meadow-{frame}.png"));
            Assert.Equal((540, 960), (picture.Width, picture.Height));
        }
    }

    /// <summary>
    /// The rows are a run without a window, one with neither --input nor --autoplay, a list with a
    /// non-number, and a negative frame.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--autoplay", "--screenshot-at", "10")]
    [InlineData("--screenshot-at", "10")]
    [InlineData("--autoplay", "--screenshot-at", "10,x")]
    [InlineData("--autoplay", "--screenshot-at", "-5")]
    public void Unusable_frame_lists_are_bad_arguments(params string[] args)
    {
        var run = ProgramRun.Start([.. args, "--data-dir", DataDir]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--screenshot-at", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
