/*
 * Starts the program headless and reads the state it dumps at its end to see which scene was
 * active and whether a TitleScreen component existed. The three cases are a tap on Quit, a scene
 * named on the command line, and no input at all. Each run writes its dump into the test's own
 * directory, and the exit code is checked before the dump is read.
 */
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The title screen in the whole program: where it shows, where it is skipped, and its Quit.</summary>
public sealed class TitleScreenRunTests : ProgramRunTest
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays valid on its own after this
    /// method returns.
    /// </summary>
    private static JsonElement Dump(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    /// <summary>
    /// Looks through all objects of all dumped scenes. The dump's type string has to equal the
    /// class name, and nameof keeps the two together when the class is renamed.
    /// </summary>
    private static bool HasTitle(JsonElement dump) => dump.GetProperty("scenes").EnumerateArray()
        .SelectMany(s => s.GetProperty("objects").EnumerateArray())
        .Any(o => o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == nameof(TitleScreen)));

    [Fact]
    public void Quit_on_the_title_ends_the_program_with_status_0_in_the_logo_scene()
    {
        // The Quit button's middle in the 540 x 960 window, once the title has popped up.
        var script = PathOf("quit.jsonl");
        // The script holds one JSON event per line, with its time in seconds.
        File.WriteAllText(script, """{"t": 1.8, "type": "tap", "x": 270, "y": 105}""" + "\n");
        var dump = PathOf("dump.json");

        var run = ProgramRun.Start(["--headless", "--input", script, "--data-dir", DataDir, "--dump", dump]);

        Assert.True(run.ExitCode == 0, run.Error);
        var state = Dump(dump);
        Assert.Equal(0, state.GetProperty("activeScene").GetInt32());
        // No --frames or --seconds is passed, so this range is what shows the run ended soon after
        // the tap.
        Assert.InRange(state.GetProperty("frame").GetInt32(), 100, 130);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_scene_given_on_the_command_line_starts_there_without_the_title(int scene)
    {
        var dump = PathOf("dump.json");

        var run = ProgramRun.Start(["--headless", "--scene", $"{scene}", "--frames", "90", "--data-dir", DataDir, "--dump", dump]);

        Assert.True(run.ExitCode == 0, run.Error);
        var state = Dump(dump);
        Assert.Equal(scene, state.GetProperty("activeScene").GetInt32());
        Assert.False(HasTitle(state));
    }

    [Fact]
    public void Without_a_press_the_title_waits_in_the_logo_scene()
    {
        var dump = PathOf("dump.json");

        // Five seconds goes well past the 1.8 s at which the Quit test already finds the button in
        // place, so the title has had time to appear.
        var run = ProgramRun.Start(["--headless", "--seconds", "5", "--data-dir", DataDir, "--dump", dump]);

        Assert.True(run.ExitCode == 0, run.Error);
        var state = Dump(dump);
        Assert.Equal(0, state.GetProperty("activeScene").GetInt32());
        Assert.True(HasTitle(state));
    }
}
