/*
 * Records runs of the built-in player and replays them in a second process, then compares the
 * state dumps byte for byte and, in the longer runs, the analytics too. Each recording and its
 * replay get separate data directories with equal starting contents, because a run writes into its
 * directory and would otherwise change what the next one starts from. Further assertions check
 * that the recordings hold real input, so that two idle runs cannot pass as a match. The last test
 * covers recording paths the program must refuse.
 */
using System.Text.RegularExpressions;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>Runs recorded with --record and played back with --input, through the program.</summary>
public sealed partial class RecordReplayTests : ProgramRunTest
{
    /// <summary>
    /// For runs that have to succeed; tests that expect or tolerate another exit code call
    /// ProgramRun.Start themselves.
    /// </summary>
    private static ProgramRun Run(params string[] args)
    {
        var run = ProgramRun.Start(args);
        Assert.True(run.ExitCode == 0, $"hearthwood {string.Join(' ', args)}: exit {run.ExitCode}: {run.Error}");
        return run;
    }

    /// <summary>A fresh copy of a starting data directory, so the record and the replay start alike.</summary>
    private string DataCopy(string start, string name)
    {
        var target = PathOf(name);
        Directory.CreateDirectory(target);
        // Copies the top level only, without subfolders. File.Copy refuses to overwrite, so each
        // name can be used once per test.
        foreach (var file in Directory.EnumerateFiles(start))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        return target;
    }

    // Each analytics line with its wall-clock time taken out.
    private static string[] AnalyticsLines(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Select(l => WallClock().Replace(l, "")).ToArray();

    /// <summary>
    /// Removes the field along with a comma after it: {"time":"x","a":1} becomes {"a":1}.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\",?")]
    private static partial Regex WallClock();

    [Fact]
    public void An_autoplay_run_recorded_headless_replays_to_the_same_dump_and_analytics()
    {
        // A starting directory with saves and prefs in it, as a player's would have.
        var start = PathOf("start");
        // This first run only produces the saves and prefs that both later runs start from.
        Run("--headless", "--autoplay", "--seconds", "10", "--seed", "3", "--data-dir", start);
        var recordData = DataCopy(start, "record-data");
        var replayData = DataCopy(start, "replay-data");
        var recording = PathOf("run.jsonl");

        Run("--headless", "--autoplay", "--seconds", "75", "--seed", "7", "--data-dir", recordData, "--record", recording, "--dump", PathOf("recorded.json"));
        // Neither --autoplay nor --seconds is given: the input and the length of the run must both
        // come from the recording.
        var replay = Run("--headless", "--seed", "7", "--input", recording, "--data-dir", replayData, "--dump", PathOf("replayed.json"));

        var lines = File.ReadAllLines(recording);
        // The starting directory holds the tutorial left in progress: the recording carries it.
        Assert.StartsWith("{\"type\": \"start\", \"seed\": 7, \"scene\": 0, \"resume\": \"", lines[0], StringComparison.Ordinal);
        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON.
        // Headless runs step 60 frames a second: 75 * 60 gives frame 4500.
        Assert.Equal($$"""{"frame": {{75 * 60}}, "type": "end"}""", lines[^1]);
        // Proves that the player's touches were recorded; without them equal dumps would say
        // little.
        Assert.Contains(lines, l => l.Contains("\"type\": \"down\", \"finger\"", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
        var analytics = AnalyticsLines(recordData);
        Assert.Contains(analytics, l => l.Contains("\"progression\"", StringComparison.Ordinal));
        Assert.Equal(analytics, AnalyticsLines(replayData));
        Assert.DoesNotContain("differs", replay.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_course_replays_to_the_same_dump_and_analytics_when_the_engine_redoes_all_its_work()
    {
        // The built-in player wins a level in about a minute: ten minutes go through the course.
        var recording = PathOf("course.jsonl");
        Run("--headless", "--autoplay", "--seconds", "600", "--seed", "11", "--data-dir", PathOf("a"), "--record", recording, "--dump", PathOf("recorded.json"));
        // Only the replay gets --bench-full-work, so equal results show that the option leaves the
        // outcome alone. Both data directories start out empty, which makes a shared copy
        // unnecessary.
        Run("--headless", "--input", recording, "--data-dir", PathOf("b"), "--dump", PathOf("full.json"), "--bench-full-work");

        var analytics = AnalyticsLines(PathOf("a"));
        // Guards against a run that stalls early and still matches its replay; on failure the
        // message lists the analytics.
        Assert.True(analytics.Count(l => l.Contains("Complete", StringComparison.Ordinal)) >= 3, string.Join('\n', analytics));
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("full.json")));
        Assert.Equal(analytics, AnalyticsLines(PathOf("b")));
    }

    [Fact]
    public void A_replay_without_seed_or_scene_takes_them_from_the_recording()
    {
        var recording = PathOf("run.jsonl");
        // No --seed: the recording picks one and writes it down.
        Run("--headless", "--autoplay", "--scene", "2", "--seconds", "20", "--data-dir", PathOf("a"), "--record", recording, "--dump", PathOf("recorded.json"));
        Run("--headless", "--input", recording, "--data-dir", PathOf("b"), "--dump", PathOf("replayed.json"));

        // The seed may be negative. The pattern is anchored at both ends, so it also rules out a
        // resume field, as the run began in a fresh data directory.
        Assert.Matches("""^\{"type": "start", "seed": -?\d+, "scene": 2\}$""", File.ReadLines(recording).First());
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_dump()
    {
        // X11 and Wayland each announce a display through their own variable; the test is skipped
        // only when both are empty.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var recording = PathOf("window.jsonl");
        // Started directly, since Run would fail on a non-zero exit code before the skip below
        // could look at it.
        var window = ProgramRun.Start(["--scene", "2", "--autoplay", "--frames", "90", "--seed", "5", "--data-dir", PathOf("a"), "--record", recording, "--dump", PathOf("window.json")]);
        // Only exit code 1 with a message that mentions --headless counts as a missing display;
        // any other failure still fails the test.
        Skip.If(window.ExitCode == 1 && window.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + window.Error.Trim());
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}: {window.Error}");

        Run("--headless", "--seed", "5", "--input", recording, "--data-dir", PathOf("b"), "--dump", PathOf("replayed.json"));

        var lines = File.ReadAllLines(recording);
        // The window's own frame times and size went into the recording, and the player's drags.
        Assert.True(lines.Count(l => l.Contains("\"type\": \"step\"", StringComparison.Ordinal)) > 1, "the window's frame steps were not recorded");
        Assert.Contains(lines, l => l.Contains("\"type\": \"screen\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"type\": \"move\", \"finger\"", StringComparison.Ordinal));
        Assert.Equal("""{"frame": 90, "type": "end"}""", lines[^1]);
        Assert.Equal(File.ReadAllText(PathOf("window.json")), File.ReadAllText(PathOf("replayed.json")));
    }

    /// <summary>
    /// The cases use a file as if it were a folder, the temp folder itself, and the script being
    /// replayed.
    /// </summary>
    [Theory]
    [InlineData("script.jsonl/run.jsonl", "cannot write")]
    [InlineData(".", "not a file it can write")]
    [InlineData("script.jsonl", "is the --input file")]
    public void A_recording_that_cannot_be_written_is_a_bad_argument(string record, string reason)
    {
        var script = PathOf("script.jsonl");
        File.WriteAllText(script, """{"t": 0.1, "type": "tap", "x": 5, "y": 5}""" + "\n");
        var run = ProgramRun.Start(["--headless", "--frames", "5", "--input", script, "--record", PathOf(record), "--data-dir", PathOf("data")]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--record", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal("""{"t": 0.1, "type": "tap", "x": 5, "y": 5}""" + "\n", File.ReadAllText(script));
        // Nothing in this test creates the data directory, so its absence shows that the run
        // stopped at the arguments.
        Assert.False(Directory.Exists(PathOf("data")), "the run started despite the bad argument");
    }
}
