/*
 * Plays a tiny level to its end with a recorded input script. The constructor makes a private copy
 * of the program and adds the level and a build list of its own, and Play runs that copy for a
 * given time. The same script is run twice: 10.5 s stops on the win panel, where the scene dump is
 * examined, and 12 s goes on past the next button, where the saved preferences and analytics are.
 */
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The whole program, headless, on a level of the tests' own: a scripted play from felling a tree to
/// the won house, and on through the win panel's next button.
/// </summary>
public sealed class HouseWinRunTests : ProgramRunTest
{
    private readonly string _program;
    private readonly string _script = Path.Combine(AppContext.BaseDirectory, "levels", "WinTinyHouse.jsonl");

    public HouseWinRunTests()
    {
        // The scene and build list are written into this copy, so the program directory that other
        // tests run stays as it was.
        _program = ProgramRun.Copy(PathOf("program"));
        var content = Path.Combine(_program, "content");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "levels", "TinyHouse.json"), Path.Combine(content, "scenes", "TinyHouse.json"));
        // Scenes are numbered from zero in this order, so TinyHouse is scene 2, the number Play
        // passes. Showcase gives the next button somewhere to go.
        File.WriteAllText(Path.Combine(content, "build.json"), "[ \"Logo\", \"Loading\", \"TinyHouse\", \"Showcase\" ]");
    }

    private ProgramRun Play(float seconds, string data, string? dump = null)
    {
        // The invariant culture keeps 10.5 from becoming "10,5" on a machine that writes decimals
        // with a comma.
        List<string> args = ["--headless", "--scene", "2", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", _script, "--data-dir", data];
        if (dump != null) args.AddRange(["--dump", dump]);
        var run = ProgramRun.Start(args, _program);
        Assert.True(run.ExitCode == 0, run.Error);
        return run;
    }

    /// <summary>
    /// Single throws when the path is missing or occurs twice, so a renamed object fails the test
    /// instead of being passed over.
    /// </summary>
    private static JsonElement Object(JsonElement scene, string path) =>
        scene.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    private static JsonElement Fields(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    [Fact]
    public void A_scripted_play_wins_the_house_shows_the_win_panel_and_its_next_button_moves_to_level_two()
    {
        var dump = PathOf("won.json");
        // The length matters: the run must end after the win but before the script's press on the
        // next button has changed the scene.
        Play(10.5f, PathOf("won"), dump);

        using (var json = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray());
            Assert.Equal("TinyHouse", scene.GetProperty("name").GetString());
            Assert.True(Fields(Object(scene, "Managers"), "GameManager").GetProperty("didWin").GetBoolean());
            Assert.Equal(1, Fields(Object(scene, "HouseSite"), "Trader").GetProperty("currentSupplyLevel").GetInt32());
            Assert.True(Object(scene, "HouseSite/HutRed").GetProperty("activeInHierarchy").GetBoolean());
            Assert.True(Object(scene, "GameUI/Canvas/InGameCanvas/RestrictedInGameCanvas/EndGame/WinGame").GetProperty("activeInHierarchy").GetBoolean());
            Assert.True(Object(scene, "HouseCam").GetProperty("active").GetBoolean());
        }

        // A fresh directory, so the analytics hold the events of this run alone and not those of
        // the run above.
        var data = PathOf("next");
        Play(12f, data);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(2, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
        var progressions = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString());
        // Comparing the whole sequence checks the order and also rules out a level that is started
        // or completed twice.
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], progressions);
    }
}
