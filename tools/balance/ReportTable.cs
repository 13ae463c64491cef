/*
 * Builds the table as text from finished summaries: two header lines, then a row for each summary.
 * The header, the alignment line and the rows all loop over LevelRun.Activities, so their columns
 * still match when an activity is added.
 */
using System.Globalization;
using System.Text;

namespace Hearthwood.Balance;

/// <summary>The report's table, one row per level, in Markdown.</summary>
internal static class ReportTable
{
    public static string Of(IReadOnlyList<LevelSummary> levels)
    {
        var b = new StringBuilder();
        b.Append("| level | scene | won | median s | min s | max s |");
        foreach (var (_, label) in LevelRun.Activities) b.Append(' ').Append(label).Append(" s |");
        b.AppendLine(" items per trip | longest wait s | longest without reward s |");
        b.Append("|---:|---|---:|---:|---:|---:|");
        foreach (var _ in LevelRun.Activities) b.Append("---:|");
        b.AppendLine("---:|---:|---:|");
        foreach (var l in levels)
        {
            // Shares are of the summed mean split, not of the median time: 30 s of a 120 s total
            // prints as 30.0 (25%), and a level without wins shows 0%.
            var total = l.MeanSplit.Values.Sum();
            b.Append(CultureInfo.InvariantCulture, $"| {l.Level} | {l.Scene} | {l.Won}/{l.Runs} | {S(l.Median)} | {S(l.Min)} | {S(l.Max)} |");
            foreach (var (key, _) in LevelRun.Activities)
            {
                var seconds = l.MeanSplit[key];
                b.Append(CultureInfo.InvariantCulture, $" {S(seconds)} ({(total > 0 ? seconds / total : 0):0%}) |");
            }
            b.AppendLine(CultureInfo.InvariantCulture, $" {l.ItemsPerTrip:0.0} | {S(l.LongestWait)} | {S(l.LongestWithoutReward)} |");
        }
        return b.ToString();
    }

    /// <summary>
    /// NaN comes from a level with no wins and prints as a dash.
    /// </summary>
    private static string S(double seconds) => double.IsNaN(seconds) ? "-" : seconds.ToString("0.0", CultureInfo.InvariantCulture);
}
