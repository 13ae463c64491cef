using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The whole program, headless, playing the tutorial by its own input script and leaving its win panel by two presses at once.</summary>
public sealed class WinPanelPressRunTests : ProgramRunTest
{
    private const string LastTap = """{"t": 33.0, "type": "tap", "x": 270, "y": 270}""";

    /// <summary>The tutorial's script with its tap on the win panel's button made a mouse release and an Enter press in one frame.</summary>
    private string ScriptWithDoublePress()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "scripts", "TutorialWin.jsonl")).ToList();
        Assert.Equal(LastTap, lines[^1]);
        lines[^1] = """{"t": 32.9, "type": "down", "x": 270, "y": 270}""";
        lines.Add("""{"t": 33.0, "type": "up", "x": 270, "y": 270}""");
        lines.Add("""{"t": 33.0, "type": "keydown", "key": "Return"}""");
        lines.Add("""{"t": 33.2, "type": "keyup", "key": "Return"}""");
        var path = PathOf("double-press.jsonl");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void A_mouse_release_and_enter_in_one_frame_move_on_one_level_and_report_only_the_level_won()
    {
        var run = ProgramRun.Start(["--headless", "--seconds", "36", "--input", ScriptWithDoublePress(), "--data-dir", DataDir]);

        Assert.True(run.ExitCode == 0, run.Error);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))))
        {
            Assert.Equal(2, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
            Assert.Equal(1, prefs.RootElement.GetProperty("LevelIndex").GetInt32());
        }
        var progressions = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString());
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], progressions);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
