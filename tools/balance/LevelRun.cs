using System.Text.Json;

namespace Hearthwood.Balance;

/// <summary>One play of one level with one seed, as the game's --level-report wrote it; a run that failed carries why.</summary>
internal sealed record LevelRun(int Level, int Seed, string Scene, bool Won, double Seconds, IReadOnlyDictionary<string, double> Split,
    int ItemsDelivered, int Trips, double LongestWait, double LongestWithoutReward, string? Failure)
{
    /// <summary>The activities the game reports, in the order the report shows them, with their labels.</summary>
    public static readonly (string Key, string Label)[] Activities =
    [
        ("walking", "walking"), ("gathering", "gathering"), ("waitingAtBench", "waiting at a bench"),
        ("delivering", "delivering"), ("building", "building"), ("idle", "idle"),
    ];

    public static LevelRun Failed(int level, int seed, string why) =>
        new(level, seed, "", false, 0, new Dictionary<string, double>(), 0, 0, 0, 0, why);

    /// <summary>The level's line of a report file; a run that never reached the level is a failure.</summary>
    public static LevelRun FromReport(int level, int seed, IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("level").GetInt32() != level) continue;
            var split = new Dictionary<string, double>();
            foreach (var p in root.GetProperty("split").EnumerateObject()) split[p.Name] = p.Value.GetDouble();
            var won = root.GetProperty("won").GetBoolean();
            return new LevelRun(level, seed, root.GetProperty("scene").GetString() ?? "", won, root.GetProperty("seconds").GetDouble(), split,
                root.GetProperty("itemsDelivered").GetInt32(), root.GetProperty("trips").GetInt32(),
                root.GetProperty("longestWait").GetDouble(), root.GetProperty("longestWithoutReward").GetDouble(),
                won ? null : "the level was not won in the time allowed");
        }
        return Failed(level, seed, "the level never started");
    }
}
