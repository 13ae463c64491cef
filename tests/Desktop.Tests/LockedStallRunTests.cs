/*
 * Checks that the built-in player can cope with a stall that has to be opened first. The test
 * copies the game's content, edits the copy's meadow so that the stall starts locked, and runs the
 * program headless until level 3. It then judges the run by the log file, the error output and the
 * analytics: no warnings or errors, the stall's trades in order, and the meadow won.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The whole program, headless, playing a copy of the meadow whose stall starts locked, by its built-in player.</summary>
public sealed class LockedStallRunTests : ProgramRunTest
{
    // The meadow's stall comes open; the copy locks it, and its template's level 0 asks three logs to open it.
    private static readonly Regex OpenStall = new(@"(""name"": ""Merchant""[^\n]*\n\s*""components"": \[\{""type"": ""Trader"", )(""supplyList"": \{)");

    /// <summary>
    /// $1 and $2 put back the text matched before and after the gap, so the two fields land just in
    /// front of supplyList and the rest of the line stays as it was.
    /// </summary>
    private const string Locked = """$1"isUnlocked": false, "currentSupplyLevel": 0, $2""";

    private string ContentWithLockedStall()
    {
        var source = Path.Combine(ProgramRun.ProgramDirectory, "content");
        var target = PathOf("content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        var meadow = Path.Combine(target, "scenes", "Meadow.json");
        var text = File.ReadAllText(meadow);
        // Replace returns the text unchanged when nothing matches, and the run would then play
        // with an open stall. This stops the test before that.
        Assert.Matches(OpenStall, text);
        File.WriteAllText(meadow, OpenStall.Replace(text, Locked, 1));
        return target;
    }

    [Fact]
    public void The_built_in_player_opens_the_locked_stall_buys_from_it_and_wins_the_meadow_without_an_error()
    {
        var content = ContentWithLockedStall();
        var data = ProgramRun.MeadowDataDir(DataDir);

        // The debug level is needed because the stall's new level, checked below, is logged as a
        // debug line.
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seconds", "1800", "--until-level", "3", "--log-level", "debug", "--content", content, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Error);
        // Cuts each line after its first space, so that it begins with its level tag, such as
        // "[info]". A line without a space is kept whole, since IndexOf gives -1 and the cut
        // starts at 0.
        var log = File.ReadAllLines(Path.Combine(data, "hearthwood.log")).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warn]", StringComparison.Ordinal));
        // The stall opens (its trade, then its new level), and then sells an upgrade.
        var stall = log.Where(l => l.EndsWith(" (Merchant (Trader))", StringComparison.Ordinal)).ToList();
        // Checked before the slice below, which would throw on a shorter list without showing the
        // lines that were found.
        Assert.True(stall.Count >= 3, string.Join("\n", stall));
        Assert.Equal(["[info] Trade is complete! (Merchant (Trader))", "[debug] 1 (Merchant (Trader))", "[info] Trade is complete! (Merchant (Trader))"], stall[..3]);
        var progressions = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression").GetString());
        // The start of level 3 is the last event, as the run ends on reaching it; the equality
        // also rules out a second try at level 2.
        Assert.Equal(["Start Level_002", "Complete Level_002", "Start Level_003"], progressions);
    }
}
