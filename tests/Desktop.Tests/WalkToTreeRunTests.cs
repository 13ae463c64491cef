using System.Text.Json;

namespace Hearthwood.Desktop.Tests;

/// <summary>The whole program, headless from the logo, played through its scripted input.</summary>
public sealed class WalkToTreeRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-walk").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_joystick_drag_to_the_nearest_tree_ends_with_logs_on_the_characters_back()
    {
        var dump = Path.Combine(_dir, "dump.json");
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "WalkToNearestTree.jsonl");

        var run = ProgramRun.Start(["--headless", "--seconds", "20", "--input", script, "--dump", dump, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Error);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == "Meadow");
        var objects = scene.GetProperty("objects").EnumerateArray().ToList();
        var player = objects.Single(o => Components(o).Any(c => c.GetProperty("type").GetString() == "PlayerManager"));
        var manager = Components(player).Single(c => c.GetProperty("type").GetString() == "PlayerManager");

        var stack = manager.GetProperty("fields").GetProperty("rawMatStackList").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.NotEmpty(stack);
        foreach (var path in stack)
        {
            // Each carried item sits in a stack slot on the back and is a log.
            Assert.Matches(@"/StackPos\d+/[^/]+$", path);
            var item = objects.Single(o => o.GetProperty("path").GetString() == path);
            var material = Components(item).Single(c => c.GetProperty("type").GetString() == "RawMaterial");
            Assert.Equal("Log", material.GetProperty("fields").GetProperty("materialType").GetString());
        }
        Assert.Contains("Event Debug Level Start Level_001", run.Error + run.Output, StringComparison.Ordinal);
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj) => obj.GetProperty("components").EnumerateArray();
}
