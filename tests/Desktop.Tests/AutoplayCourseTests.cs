/*
 * Runs the whole program headless with its built-in player and judges the run by the files it
 * leaves: the analytics log, the saved preferences and the dump. Progressions reduces the log to
 * strings of status and level, which are compared with a course built in a loop. A second test
 * checks that a level target of zero is refused.
 */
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
    public void From_an_empty_data_directory_it_wins_the_eight_levels_in_turn_and_level_nine_plays_the_meadow(int seed)
    {
        var data = DataDir;
        var dump = PathOf("dump.json");
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seconds", "7200", "--until-level", "9", "--data-dir", data, "--dump", dump]);

        Assert.True(run.ExitCode == 0, run.Error);
        var course = new List<string>();
        for (var level = 1; level <= 8; level++)
        {
            // D3 pads with zeros, so level 1 gives Level_001, the form the analytics use.
            course.Add($"Start Level_{level:D3}");
            course.Add($"Complete Level_{level:D3}");
        }
        course.Add("Start Level_009");
        // The whole sequence must match in order, so an extra, missing or reordered progression
        // event fails the test.
        Assert.Equal(course, Progressions(Path.Combine(data, "analytics.jsonl")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(9, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
        // The tutorial is played once: the course goes on from the meadow.
        using var scenes = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains("\"Meadow\"", scenes.RootElement.GetProperty("scenes").GetRawText(), StringComparison.Ordinal);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void Until_level_below_one_is_a_bad_argument()
    {
        var run = ProgramRun.Start(["--headless", "--until-level", "0", "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--until-level", Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps the order of the file. A line without an event property makes GetProperty throw.
    /// </summary>
    private static string[] Progressions(string analytics) =>
        File.ReadAllLines(analytics)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => $"{e.GetProperty("status").GetString()} {e.GetProperty("progression").GetString()}")
            .ToArray();
}
