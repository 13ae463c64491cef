/*
 * Makes the whole balance report, from checking the options to writing the files. Make settles the
 * levels and the output folder first, has CourseRunner play every run, sums the runs up per level,
 * and passes the same summaries to the table, the charts and the Markdown text. Problems found
 * before play are thrown as BalanceException.
 */
using System.Globalization;
using System.Text;

namespace Hearthwood.Balance;

/// <summary>Plays the levels, sums them up and writes report.md and the two charts.</summary>
internal sealed record BalanceReport(string Table, IReadOnlyList<string> Files, bool AllWon)
{
    public const string ReportFile = "report.md";
    public const string TimesChart = "level-times.png";
    public const string SplitChart = "time-split.png";

    public static async Task<BalanceReport> Make(BalanceOptions options, TextWriter progress)
    {
        if (!File.Exists(options.Game)) throw new BalanceException($"no game build at {options.Game}; build it or give --game");
        // The build list is read only when no levels were given. An empty course gives (1, 0),
        // which the next check catches.
        var (first, last) = options.Levels ?? (1, CourseRunner.LevelCount(options.Game));
        if (last < first) throw new BalanceException("the build list has no game scenes to play");
        var levels = Enumerable.Range(first, last - first + 1).ToList();
        try
        {
            // Done before any game is played, so an unusable folder fails at once and not after a
            // long run. An existing folder is accepted.
            Directory.CreateDirectory(options.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BalanceException($"--out: cannot make {options.Out}: {e.Message}");
        }

        var started = DateTime.UtcNow;
        var runs = await CourseRunner.Play(options, levels, progress).ConfigureAwait(false);
        var wall = DateTime.UtcNow - started;
        // Summaries follow the order of the levels, and the charts use their index as the position
        // on the axis.
        var summaries = levels.Select(l => LevelSummary.Of(l, runs.Where(r => r.Level == l).ToList())).ToList();

        var table = ReportTable.Of(summaries);
        // The order matters: the lines below pick the report as 0, the times chart as 1 and the
        // split chart as 2.
        var files = new[] { ReportFile, TimesChart, SplitChart }.Select(f => Path.Combine(options.Out, f)).ToList();
        Charts.LevelTimes(summaries, files[1]);
        Charts.TimeSplit(summaries, files[2]);
        // The encoding is UTF-8 without a byte order mark.
        File.WriteAllText(files[0], Markdown(options, summaries, table, wall), new UTF8Encoding(false));
        return new BalanceReport(table, files, summaries.All(s => s.Won == s.Runs));
    }

    private static string Markdown(BalanceOptions options, IReadOnlyList<LevelSummary> levels, string table, TimeSpan wall)
    {
        var b = new StringBuilder();
        b.AppendLine("# Balance of the course");
        b.AppendLine();
        // The invariant culture keeps a decimal point in the wall time whatever the machine's
        // locale. The first and last entries are read directly, so the list must not be empty;
        // Make ensures that.
        b.AppendLine(CultureInfo.InvariantCulture,
            $"The built-in player, levels {levels[0].Level} to {levels[^1].Level}, seeds 1 to {options.Seeds} each; game seconds from the level's start to its win. " +
            $"The time split is the mean of the won runs; the longest wait (at a bench) and the longest stretch without a reward (a house piece, an unlock or an upgrade) are the worst of them. " +
            $"Played in {wall.TotalSeconds:0.0} s of wall time, {options.Jobs} games at once.");
        b.AppendLine();
        b.Append(table);
        var failures = levels.SelectMany(l => l.Failures.Select(f => $"- level {l.Level}, {f}")).ToList();
        if (failures.Count > 0)
        {
            b.AppendLine();
            b.AppendLine("Runs that did not win:");
            b.AppendLine();
            foreach (var f in failures) b.AppendLine(f);
        }
        b.AppendLine();
        // Links by bare file name, because the charts are written to the same folder as the
        // report.
        b.AppendLine($"![Game time to win each level]({TimesChart})");
        b.AppendLine();
        b.AppendLine($"![Where each level's time goes]({SplitChart})");
        return b.ToString();
    }
}
