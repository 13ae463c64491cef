/*
 * Condenses the runs of one level into the figures that ReportTable prints as a row. Of gathers
 * them once and keeps the win times in ascending order; the median, minimum and maximum are then
 * read from that list on demand.
 */
namespace Hearthwood.Balance;

/// <summary>A level over all its seeds: win times of the won runs, the mean time split, and the worst waits.</summary>
internal sealed record LevelSummary(int Level, string Scene, int Runs, int Won, IReadOnlyList<double> Times,
    IReadOnlyDictionary<string, double> MeanSplit, double ItemsPerTrip, double LongestWait, double LongestWithoutReward,
    IReadOnlyList<string> Failures)
{
    public double Median => Quantile(0.5);
    public double Min => Times.Count == 0 ? double.NaN : Times[0];
    public double Max => Times.Count == 0 ? double.NaN : Times[^1];

    /// <summary>Linear between the order statistics, as box plots draw their quartiles.</summary>
    public double Quantile(double q)
    {
        if (Times.Count == 0) return double.NaN;
        // For times 10, 20, 40, 50 and q 0.5, at is 1.5, so the result lies halfway between 20 and
        // 40: 30.
        var at = q * (Times.Count - 1);
        var lo = (int)Math.Floor(at);
        // At q = 1 lo is already the last index.
        var hi = Math.Min(lo + 1, Times.Count - 1);
        return Times[lo] + (Times[hi] - Times[lo]) * (at - lo);
    }

    public static LevelSummary Of(int level, IReadOnlyList<LevelRun> runs)
    {
        var won = runs.Where(r => r.Won).ToList();
        var split = new Dictionary<string, double>();
        // Every activity gets a key even with no win, since ReportTable indexes the split
        // directly; one that a run did not report counts as 0.
        foreach (var (key, _) in LevelRun.Activities)
            split[key] = won.Count == 0 ? 0 : won.Average(r => r.Split.GetValueOrDefault(key));
        var items = won.Sum(r => r.ItemsDelivered);
        var trips = won.Sum(r => r.Trips);
        return new LevelSummary(level, runs.Select(r => r.Scene).FirstOrDefault(s => s.Length > 0) ?? "", runs.Count, won.Count,
            won.Select(r => r.Seconds).Order().ToList(), split, trips == 0 ? 0 : (double)items / trips,
            won.Count == 0 ? 0 : won.Max(r => r.LongestWait), won.Count == 0 ? 0 : won.Max(r => r.LongestWithoutReward),
            runs.Where(r => r.Failure != null).Select(r => $"seed {r.Seed}: {r.Failure}").ToList());
    }
}
