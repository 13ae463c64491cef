/*
 * Plays a recorded input script through the whole program twice and checks what each run leaves on
 * disk. The first run stops while the win panel is up, and its dump and log must show the win. The
 * second lasts three seconds longer, so the script's tap on the next-level button takes effect,
 * and its dump and analytics must show level two started. Play starts the program, and Component
 * and Fields dig values out of the dumped JSON.
 */
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The whole program, headless from the logo with no saved data, playing the tutorial to its win.</summary>
public sealed class TutorialRunTests : ProgramRunTest
{
    /// <summary>
    /// Read from beside the test assembly, so the script must be copied to the build output.
    /// </summary>
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "scripts", "TutorialWin.jsonl");

    /// <summary>
    /// The name gives both the dump file and the data directory, "won.json" and "won". A different
    /// name for each play keeps the second from finding the first one's saved progress.
    /// </summary>
    private (ProgramRun Run, string Dump, string Data) Play(string name, int seconds)
    {
        var dump = PathOf(name + ".json");
        var data = PathOf(name);
        var run = ProgramRun.Start(["--headless", "--seconds", $"{seconds}", "--input", Script, "--dump", dump, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Error);
        return (run, dump, data);
    }

    [Fact]
    public void The_scripted_tutorial_wins_level_one_and_its_next_button_reports_the_level_done_and_starts_level_two()
    {
        // Stopped with the win panel up, before the tap on its button.
        var (_, dump, wonData) = Play("won", 32);
        // The elements gathered below read from this document, so they are used only inside the
        // block, before it is disposed.
        using (var json = JsonDocument.Parse(File.ReadAllText(dump)))
        {
            var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray());
            Assert.Equal("Tutorial", scene.GetProperty("name").GetString());
            var objects = scene.GetProperty("objects").EnumerateArray().ToList();
            Assert.True(Fields(objects, "GameManager").GetProperty("didWin").GetBoolean());
            var panel = objects.Single(o => o.GetProperty("path").GetString()!.EndsWith("/EndGame/WinGame", StringComparison.Ordinal));
            Assert.True(panel.GetProperty("activeInHierarchy").GetBoolean());
            // Objects without a Trader give null here and compare unequal to "HousePiece". Single
            // then demands exactly one such trader, which must have reached level 1.
            Assert.Equal(1, objects.Select(o => Component(o, "Trader")).Single(t => t?.GetProperty("outputType").GetString() == "HousePiece")!.Value.GetProperty("currentSupplyLevel").GetInt32());
        }
        // Single also catches a win that is logged twice.
        Assert.Single(File.ReadAllLines(Path.Combine(wonData, "hearthwood.log")), l => l.EndsWith("[info] win", StringComparison.Ordinal));

        // The same play a few seconds longer: the next-level button has been tapped.
        var (_, next, data) = Play("next", 35);
        using (var json = JsonDocument.Parse(File.ReadAllText(next)))
            Assert.Equal("Meadow", Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray()).GetProperty("name").GetString());
        // The analytics file has one JSON object per line. Other events are filtered out, and the
        // comparison below fixes both the order and the number of those left.
        var progressions = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString());
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], progressions);
    }

    /// <summary>
    /// Gives the fields of the first component of this type, or null when the object has none, so
    /// callers can search across mixed objects.
    /// </summary>
    private static JsonElement? Component(JsonElement obj, string type)
    {
        foreach (var c in obj.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString() == type) return c.GetProperty("fields");
        return null;
    }

    /// <summary>
    /// Throws when no object carries the component, which fails the test.
    /// </summary>
    private static JsonElement Fields(List<JsonElement> objects, string type) => objects.Select(o => Component(o, type)).First(c => c != null)!.Value;
}
