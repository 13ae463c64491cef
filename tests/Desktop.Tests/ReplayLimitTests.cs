/*
 * Checks what the program reports about the length, size and starting point of a replayed script,
 * and about a run with no frames. Bad scripts must end with exit code 2 and one error line, while
 * a replay cut short still succeeds and only warns. The replay tests first make a recording of a
 * known number of frames and then replay it in a separate data directory.
 */
namespace Desktop.Tests;

/// <summary>What a run says about the script it replays: too big, longer than the run, or starting where the build has no scene.</summary>
public sealed class ReplayLimitTests : ProgramRunTest
{
    /// <summary>
    /// Records into a data directory of its own, so DataDir is still untouched when the replay
    /// starts.
    /// </summary>
    private string Recording(int frames)
    {
        var path = PathOf("run.jsonl");
        var run = ProgramRun.Start(["--headless", "--frames", $"{frames}", "--seed", "3", "--record", path, "--data-dir", PathOf("recorded")]);
        Assert.True(run.ExitCode == 0, run.Error);
        return path;
    }

    [Fact]
    public void A_script_past_the_size_limit_is_a_bad_argument_naming_it_before_anything_is_read()
    {
        // 1.2 GB of nothing: a sparse file, so the test writes next to nothing.
        var path = PathOf("huge.jsonl");
        using (var file = File.Create(path)) file.SetLength(1_200_000_000);

        var run = ProgramRun.Start(["--headless", "--frames", "5", "--input", path, "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        // 1,200,000,000 bytes divided by 1,048,576 is about 1144.4, shown as 1144 MiB.
        Assert.Equal($"hearthwood: --input: {path}: 1144 MiB is more than the 256 MiB an input script may take (see --help)", Assert.Single(run.ErrorLines));
        Assert.False(Directory.Exists(DataDir), "the run started despite the bad argument");
    }

    /// <summary>
    /// Both options stop at the same frame: 0.5 s at 60 frames a second is 30, well short of the 90
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData("--frames", "30", "--frames 30 stops this run after 30")]
    [InlineData("--seconds", "0.5", "--seconds 0.5 stops this run after 30")]
    public void A_replay_cut_short_by_the_command_line_says_so(string option, string value, string told)
    {
        var script = Recording(90);

        var run = ProgramRun.Start(["--headless", option, value, "--input", script, "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 0, run.Error);
        var warning = Assert.Single(run.ErrorLines, l => l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.Equal($"[warn] {script} ran 90 frames, but {told}; the replay ends early.", warning);
    }

    [Fact]
    public void A_replay_that_runs_its_whole_recording_says_nothing_about_its_length()
    {
        var script = Recording(40);

        // The limit equals the recorded length exactly, the boundary at which the warning must not
        // yet appear.
        var run = ProgramRun.Start(["--headless", "--frames", "40", "--input", script, "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[warn]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_that_starts_beyond_the_build_names_its_file_and_line()
    {
        var script = PathOf("far.jsonl");
        File.WriteAllLines(script, ["// recorded on a bigger build", """{"type": "start", "seed": 7, "scene": 99}""", """{"frame": 10, "type": "end"}"""]);

        var run = ProgramRun.Start(["--headless", "--input", script, "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // The expected text stops before the number of scenes, so adding a scene to the build does
        // not break the test.
        Assert.StartsWith($"{script}:2: the recording starts at scene 99, but the build has ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("--scene", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Stats_of_a_run_of_no_frames_hold_no_NaN()
    {
        // Zero frames is a valid run that exits with 0. An average over it would divide zero by
        // zero, which in floating point prints as NaN.
        var run = ProgramRun.Start(["--headless", "--frames", "0", "--stats", "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("simulation ms: none (no frames)", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("NaN", run.Output, StringComparison.Ordinal);
    }
}
