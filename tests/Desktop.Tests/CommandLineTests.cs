/*
 * Checks how the program treats its command line, by running it with chosen arguments and reading
 * the exit code, output, error lines and dump. Refused arguments must give exit code 2 and a
 * single error line, while a log or preferences file that cannot be used only gives a warning and
 * the run goes on. Most tests build their arguments with Headless, and those that need a small
 * known scene run a copy of the program made by TestScene.
 */
using System.Text.Json;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests : ProgramRunTest
{
    public CommandLineTests()
    {
        // Host keeps static state, so it is reset first and then pointed at this test's directory;
        // the other order could lose the path again.
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    /// <summary>
    /// The tested arguments come after the common ones, and the data directory keeps every such run
    /// inside the test's own folder.
    /// </summary>
    private string[] Headless(params string[] extra) => ["--headless", "--data-dir", DataDir, .. extra];

    /// <summary>
    /// The cases fail at different stages: some values do not parse, others parse but are out of
    /// range (scene 99), name something that does not exist, or, like --screenshot, are refused in
    /// a headless run although window mode takes them.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed", "12x")]
    [InlineData("--bogus")]
    [InlineData("--log-level", "loud")]
    [InlineData("--seconds", "-2")]
    [InlineData("--scene", "99")]
    [InlineData("--input", "/no/such/script.jsonl")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--level-report", "levels.jsonl")]
    [InlineData("--content", "/no/such/content")]
    public void Bad_arguments_exit_2_with_one_line(params string[] args)
    {
        var run = ProgramRun.Start(Headless(args));
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // A stack frame contains " at " and a framework exception name starts with "System.", so
        // these two checks show that the message was written for the player.
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Help must win whether it stands before or after the bad number, so the parser cannot stop at
    /// the first error it meets.
    /// </summary>
    [Theory]
    [InlineData("--help", "--frames", "x")]
    [InlineData("--frames", "x", "--help")]
    [InlineData("--seconds", "soon", "-h")]
    public void Help_with_a_bad_number_prints_the_help_not_a_stack_trace(params string[] args)
    {
        var run = ProgramRun.Start(args);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--headless", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Output + run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is an option, a value and a part of the expected message. The values file, dir,
    /// long and pipe are keys that the test turns into real paths; the others, the empty one
    /// included, are passed as they stand.
    /// </summary>
    public static TheoryData<string, string, string> UnusableOutputs() => new()
    {
        { "--data-dir", "file", "is a regular file, not a directory" },
        { "--data-dir", "", "needs a directory" },
        { "--data-dir", "long", "cannot make the directory" },
        { "--data-dir", "/proc/hearthwood", "cannot make the directory" },
        { "--dump", "dir", "is a directory" },
        { "--dump", "/proc/dump.json", "cannot write" },
        { "--dump", "", "needs a file name" },
        { "--dump", "pipe", "is a named pipe" },
    };

    [Theory]
    [MemberData(nameof(UnusableOutputs))]
    public void Unusable_output_places_are_bad_arguments_found_before_the_run(string option, string value, string reason)
    {
        // Holds a known text so that the end of the test can tell whether a refused run wrote to
        // it.
        var file = PathOf("a-file");
        File.WriteAllText(file, "x");
        // The 300-letter name is over the 255-byte limit that common Linux file systems set for
        // one name, so making that directory fails even for a user with full rights.
        var path = value switch
        {
            "file" => file,
            "dir" => Dir,
            "long" => PathOf(new string('d', 300)),
            "pipe" => SpecialFiles.NamedPipe(PathOf("pipe")),
            _ => value,
        };
        // When --data-dir is itself under test its value replaces the usual directory; otherwise
        // the usual one is passed, so that only the tested option can be at fault.
        string[] args = option == "--data-dir"
            ? ["--headless", "--frames", "999999", "--data-dir", path]
            : ["--headless", "--frames", "999999", "--data-dir", DataDir, option, path];

        var start = DateTime.UtcNow;
        var run = ProgramRun.Start(args, TestScene());

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("hearthwood: " + option, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // Refused at the start, not after the 999,999 frames.
        Assert.DoesNotContain("frame", run.Output, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(file));
        // A generous limit that still catches a run that plays its frames or waits on the named
        // pipe.
        Assert.True(DateTime.UtcNow - start < TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// The frame counter is an int and a second is 60 frames: 35791394 seconds make 2147483640
    /// frames, just under the limit of 2147483647, while 35791395 make 2147483700 and would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData("1e12")]
    [InlineData("35791395")]
    public void Seconds_beyond_what_the_frame_counter_can_run_are_a_bad_argument(string seconds)
    {
        var run = ProgramRun.Start(Headless("--seconds", seconds));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--seconds can be at most 35791394 seconds", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void An_input_script_that_is_a_named_pipe_is_a_bad_argument_not_a_wait()
    {
        // Opening a pipe for reading blocks until someone writes to it, and nobody does here, so
        // the kind of file has to be checked before it is opened.
        var pipe = SpecialFiles.NamedPipe(PathOf("script.jsonl"));
        var run = ProgramRun.Start(Headless("--frames", "5", "--input", pipe));
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"hearthwood: --input: {pipe} is a named pipe, not a regular file (see --help)", Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// Linux lets /dev/full be opened but fails each write for lack of space, so an open that
    /// succeeds does not prove that the log can be used.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/full")]
    public void A_log_file_that_is_no_regular_file_gives_a_warning_and_the_game_plays_on(string what)
    {
        // The pipe or link is put in place before the run, at the path where the program keeps its
        // log.
        var log = PathOf("data", "hearthwood.log");
        if (what == "pipe") SpecialFiles.NamedPipe(log);
        else SpecialFiles.LinkTo(log, what);

        var run = ProgramRun.Start(Headless("--frames", "30"), TestScene());

        Assert.Equal(0, run.ExitCode);
        var warning = Assert.Single(run.ErrorLines);
        Assert.StartsWith("[warn] No log file", warning, StringComparison.Ordinal);
        Assert.Contains("not a regular file", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_preferences_file_that_is_a_named_pipe_gives_a_warning_and_the_first_level()
    {
        var prefs = SpecialFiles.NamedPipe(PathOf("data", Prefs.FileName));
        var dump = PathOf("dump.json");

        var run = ProgramRun.Start(Headless("--seconds", "3", "--input", ProgramRun.PressPlayScript(Dir), "--dump", dump));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("a named pipe, not a regular file; using defaults", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        // With default preferences, pressing play leads to the tutorial, which shows that the run
        // went on past the warning.
        Assert.Contains(json.RootElement.GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == "Tutorial");
        // The pipe must still be there: saving may not replace it with a regular file.
        Assert.Equal(FileKind.NamedPipe, FileKinds.Of(prefs));
    }

    [Fact]
    public void Headless_frames_and_dump_write_the_running_scene()
    {
        var dump = PathOf("dump.json");
        var run = ProgramRun.Start(Headless("--frames", "10", "--seed", "4", "--dump", dump), TestScene());
        Assert.Equal(0, run.ExitCode);

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(10, json.RootElement.GetProperty("frame").GetInt32());
        var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray());
        Assert.Equal(0, scene.GetProperty("buildIndex").GetInt32());
        Assert.Equal("TestScene", scene.GetProperty("name").GetString());
        // ToDictionary throws on a repeated key, so this also requires each path in the scene to
        // be unique.
        var objects = scene.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        var head = objects["Player/Head"];
        Assert.True(head.GetProperty("active").GetBoolean());
        Assert.Equal([0f, 2.05f, 0f], head.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        // Engine looks stay out; the game's components list their public fields.
        Assert.Empty(head.GetProperty("components").EnumerateArray());
        var notes = Assert.Single(objects["Notes"].GetProperty("components").EnumerateArray());
        Assert.Equal("DescriptionViewer", notes.GetProperty("type").GetString());
        Assert.Equal("Shows what the desktop front end draws.", notes.GetProperty("fields").GetProperty("description").GetString());
    }

    [Fact]
    public void Seconds_count_game_time_and_stats_report_the_frames()
    {
        var dump = PathOf("dump.json");
        var run = ProgramRun.Start(Headless("--seconds", "0.5", "--stats", "--dump", dump), TestScene());
        Assert.Equal(0, run.ExitCode);
        // Half a second of game time at 60 frames a second is 30 frames, however long the run
        // really takes.
        Assert.Contains("frames: 30", run.Output, StringComparison.Ordinal);
        Assert.Contains("simulation ms: median", run.Output, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(30, json.RootElement.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Window_mode_without_a_usable_display_says_so_and_suggests_headless(string? display)
    {
        // Both display variables are removed first, so the result does not depend on the machine's
        // own desktop; the second case then names a display number that no server is expected to
        // answer.
        var run = ProgramRun.Start(["--frames", "1", "--data-dir", DataDir], environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (display != null) env["DISPLAY"] = display;
        });
        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_without_the_native_graphics_library()
    {
        // The libraries are deleted from a copy, which leaves the program directory that other
        // tests use intact.
        var copy = ProgramRun.Copy(PathOf("program"));
        // Managed .dll files stay, since the program needs them to load; a .dll is deleted only if
        // its path contains "native".
        foreach (var native in Directory.EnumerateFiles(copy, "*raylib*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || f.Contains("native", StringComparison.Ordinal)))
            File.Delete(native);
        // Without this check a library left behind would let the test pass and prove nothing.
        Assert.Empty(Directory.EnumerateFiles(copy, "libraylib*", SearchOption.AllDirectories));

        // Emptying the search path keeps the loader from finding another copy of the library
        // through it.
        var run = ProgramRun.Start(Headless("--frames", "5"), copy, env => env["LD_LIBRARY_PATH"] = "");
        Assert.Equal(0, run.ExitCode);
    }

    [Fact]
    public void Bad_content_exits_2_listing_every_problem_with_its_place()
    {
        var copy = TestScene();
        var scene = Path.Combine(copy, "content", "scenes", "TestScene.json");
        // The two faults sit in separate objects, so reporting both shows that the check goes on
        // after the first.
        File.WriteAllText(scene, """
            { "objects": [
              { "name": "A", "components": [ { "type": "NoSuchComponent" } ] },
              { "name": "B", "components": [ { "type": "Renderer", "shape": "Hexagon" } ] }
            ] }
            """);
        var run = ProgramRun.Start(Headless("--frames", "5"), copy);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(2, run.ErrorLines.Length);
        Assert.All(run.ErrorLines, l => Assert.Contains("TestScene.json", l, StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.Contains("Hexagon", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a new copy of the program, so a test can overwrite its content files.
    /// </summary>
    private string TestScene() => ProgramRun.TestSceneCopy(PathOf("program"));
}
