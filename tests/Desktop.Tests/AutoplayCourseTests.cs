using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The built-in player plays the whole course from the logo, through the input path alone.</summary>
public sealed class AutoplayCourseTests : ProgramRunTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void From_an_empty_data_directory_it_wins_levels_one_to_four_in_turn_within_an_hour(int seed)
    {
        var data = DataDir;
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seconds", "3600", "--until-level", "5", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Error);
        string[] course =
        [
            "Start Level_001", "Complete Level_001", "Start Level_002", "Complete Level_002",
            "Start Level_003", "Complete Level_003", "Start Level_004", "Complete Level_004", "Start Level_005",
        ];
        Assert.Equal(course, Progressions(Path.Combine(data, "analytics.jsonl")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(5, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Until_level_below_one_is_a_bad_argument()
    {
        var run = ProgramRun.Start(["--headless", "--until-level", "0", "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--until-level", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    private static string[] Progressions(string analytics) =>
        File.ReadAllLines(analytics)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}")
            .ToArray();
}
