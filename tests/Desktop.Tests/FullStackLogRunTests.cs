/*
 * Runs the whole program headless twice with the same walking script, for 20 s and for 80 s, and
 * reads the state dumps and the log file. The short run shows that the stack is already full after
 * 20 s, so the last minute of the long run is spent at capacity, and it is the long run's log that
 * must stay short.
 */
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The log file during a long stand with a full stack among leftover logs.</summary>
public sealed class FullStackLogRunTests : ProgramRunTest
{
    [Fact]
    public void Standing_full_by_leftover_items_for_a_minute_writes_under_a_hundred_log_lines()
    {
        // The walk to the tree fills the stack within 20 s; the character then stands there, chopping.
        var full = Run(20, "full");
        Assert.Equal(Capacity(full), CarriedStack.Read(full).Count);

        var dump = Run(80, "stand");
        var carried = CarriedStack.Read(dump);
        Assert.Equal(Capacity(dump), carried.Count);
        // Without logs left over there would be nothing more to pick up, and a short log would
        // prove little.
        Assert.True(Materials(dump) > carried.Count, "leftover logs lie around the character");

        var lines = File.ReadAllLines(PathOf("stand", "hearthwood.log"));
        Assert.True(lines.Length < 100, $"{lines.Length} lines in the log file");
        // These two lines show that the full stack was reported and its repeats were folded
        // together, so the log is not short merely because nothing was written.
        Assert.Contains(lines, l => l.EndsWith("[info] Stack capacity is full", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("(previous line repeated", StringComparison.Ordinal));
    }

    private string Run(int seconds, string name)
    {
        // The dump and the data directory both carry the run's name, which keeps the log of one
        // run out of the other's count.
        var dump = PathOf(name + ".json");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "WalkToNearestTree.jsonl");
        var run = ProgramRun.Start(["--headless", "--seconds", $"{seconds}", "--input", script, "--dump", dump, "--data-dir", ProgramRun.MeadowDataDir(PathOf(name))]);
        Assert.True(run.ExitCode == 0, run.Error);
        return dump;
    }

    private static int Capacity(string dump) => Fields(dump, "PlayerManager").Single().GetProperty("stackCapacity").GetInt32();

    private static int Materials(string dump) => Fields(dump, "RawMaterial").Count;

    private static List<JsonElement> Fields(string dump, string type)
    {
        // The document is disposed when the method returns, so the fields are cloned and the list
        // is filled before that.
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return json.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == type)
            .Select(c => c.GetProperty("fields").Clone())
            .ToList();
    }
}
