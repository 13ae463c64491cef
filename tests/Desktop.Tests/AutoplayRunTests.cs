using System.Text.Json;

namespace Hearthwood.Desktop.Tests;

/// <summary>The whole program, headless from the logo, played by its built-in player.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-autoplay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Thirty_seconds_of_autoplay_from_the_logo_end_with_materials_on_the_characters_back()
    {
        var dump = Path.Combine(_dir, "dump.json");
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seconds", "30", "--dump", dump, "--data-dir", Path.Combine(_dir, "data")]);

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
            Assert.Matches(@"/StackPos\d+/[^/]+$", path);
            var item = objects.Single(o => o.GetProperty("path").GetString() == path);
            var material = Components(item).Single(c => c.GetProperty("type").GetString() == "RawMaterial");
            Assert.True(material.GetProperty("fields").GetProperty("isCollected").GetBoolean());
        }
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warn]", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_with_an_input_script_is_a_bad_argument()
    {
        var run = ProgramRun.Start(["--headless", "--autoplay", "--input", "x", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--autoplay", line, StringComparison.Ordinal);
        Assert.Contains("--input", line, StringComparison.Ordinal);
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj) => obj.GetProperty("components").EnumerateArray();
}
