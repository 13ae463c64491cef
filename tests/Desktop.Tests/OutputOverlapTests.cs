/*
 * Starts the program as a child process with output options that land on its input script, on
 * another output or on a file in the data directory, and checks how it refuses. The constructor
 * lays out one temp folder per test case: a script, a stored prefs file, and a symbolic link, a
 * hard link and a linked directory that give the same files second names. A refusal must exit with
 * 2, print a single error line and leave the script, and in the table-driven cases the prefs, as
 * they were. The last test shows which neighbouring names remain allowed.
 */
using SO;
using ZarnGames.SaveSystem;

namespace Desktop.Tests;

/// <summary>What a run writes never lands on what it reads, on another of its outputs, or on a file the game keeps.</summary>
public sealed class OutputOverlapTests : ProgramRunTest
{
    private const string ScriptText = "{\"t\": 0.1, \"type\": \"tap\", \"x\": 5, \"y\": 5}\n";
    private const string PrefsText = "{ \"CurrentLevel\": 3 }";

    public OutputOverlapTests()
    {
        File.WriteAllText(PathOf("script.jsonl"), ScriptText);
        Directory.CreateDirectory(PathOf("sub"));
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), PrefsText);
        File.CreateSymbolicLink(PathOf("link.jsonl"), PathOf("script.jsonl"));
        File.CreateSymbolicLink(PathOf("linked-data"), DataDir);
        // A hard link has no target to follow, so its path tells nothing about the script; only
        // the identity of the file on disk does. The wait makes sure the link exists before a test
        // uses it.
        using var ln = System.Diagnostics.Process.Start("ln", [PathOf("script.jsonl"), PathOf("hard.jsonl")]);
        ln.WaitForExit();
    }

    /// <summary>
    /// Each case pairs arguments with a fragment of the expected message. In the message {0}
    /// becomes the temp folder, and {save} in a path becomes the stored save name, which is known
    /// only at run time.
    /// </summary>
    public static TheoryData<string[], string> Clashes() => new()
    {
        { ["--dump", "script.jsonl"], "--dump {0}/script.jsonl is the --input file" },
        { ["--dump", "sub/../script.jsonl"], "is the --input file" },
        { ["--record", "link.jsonl"], "--record {0}/link.jsonl is the --input file" },
        { ["--dump", "hard.jsonl"], "is the --input file" },
        { ["--dump", "out.json", "--record", "sub/../out.json"], "--dump and --record name the same file" },
        { ["--dump", "data/prefs.json"], "is prefs.json in the data directory, which the game keeps" },
        { ["--dump", "linked-data/prefs.json"], "is prefs.json in the data directory" },
        { ["--record", "data/analytics.jsonl"], "is analytics.jsonl in the data directory" },
        { ["--dump", "data/hearthwood.log"], "is hearthwood.log in the data directory" },
        { ["--record", "data/hearthwood.lock"], "is hearthwood.lock in the data directory" },
        { ["--dump", "data/{save}"], "in the data directory, which the game keeps" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void An_output_on_an_input_another_output_or_a_kept_file_is_a_bad_argument(string[] outputs, string reason)
    {
        var save = Saveable.StoredFileName("ShowcaseLevel");
        // Options pass unchanged and the rest become paths in the temp folder. Path.Combine keeps
        // "..", so "sub/../script.jsonl" reaches the program unresolved.
        var args = outputs.Select(a => a.StartsWith("--", StringComparison.Ordinal) ? a : PathOf(a.Replace("{save}", save, StringComparison.Ordinal)));

        var run = ProgramRun.Start(["--headless", "--frames", "5", "--input", PathOf("script.jsonl"), "--data-dir", DataDir, .. args]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, Dir), line, StringComparison.Ordinal);
        Assert.Equal(ScriptText, File.ReadAllText(PathOf("script.jsonl")));
        Assert.Equal(PrefsText, File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        // The constructor already made the data directory, so its presence proves nothing; a
        // missing log is the sign that the run did not begin.
        Assert.False(File.Exists(Path.Combine(DataDir, "hearthwood.log")), "the run started despite the bad argument");
        Assert.False(File.Exists(Path.Combine(DataDir, save)));
    }

    [Fact]
    public void A_screenshot_on_the_input_is_refused_before_the_window_opens()
    {
        // Without --headless this run would go on to open a window.
        var run = ProgramRun.Start(["--input", PathOf("script.jsonl"), "--screenshot", PathOf("link.jsonl"), "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--screenshot", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(ScriptText, File.ReadAllText(PathOf("script.jsonl")));
    }

    [Fact]
    public void Outputs_beside_the_data_directory_files_are_fine()
    {
        // The data directory is not closed to outputs as a whole: dump.json inside it is accepted
        // because the game keeps no file of that name.
        var run = ProgramRun.Start(["--headless", "--frames", "5", "--input", PathOf("script.jsonl"), "--data-dir", DataDir,
            "--dump", Path.Combine(DataDir, "dump.json"), "--record", PathOf("sub", "run.jsonl")]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.True(File.Exists(Path.Combine(DataDir, "dump.json")));
        Assert.True(File.Exists(PathOf("sub", "run.jsonl")));
    }
}
