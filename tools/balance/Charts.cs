/*
 * Draws the two charts of the balance report as PNG files. Both methods take the level summaries
 * in the same order and place each level at its list index, which Label relies on to put the names
 * beneath the right boxes or bars.
 */
using ScottPlot;

namespace Hearthwood.Balance;

/// <summary>The report's two pictures: the spread of win times per level, and where each level's time goes.</summary>
internal static class Charts
{
    public const int Width = 1000;
    public const int Height = 600;

    /// <summary>
    /// Indexed by an activity's place in LevelRun.Activities, so that list must not grow beyond
    /// these colours or the lookup throws. The first colour also fills the boxes of the times
    /// chart.
    /// </summary>
    private static readonly Color[] ActivityColors =
    [
        Color.FromHex("#4E79A7"), Color.FromHex("#59A14F"), Color.FromHex("#E15759"),
        Color.FromHex("#F28E2B"), Color.FromHex("#B07AA1"), Color.FromHex("#BAB0AC"),
    ];

    /// <summary>A box per level: the box from the first to the third quartile, the line at the median, whiskers to min and max.</summary>
    public static void LevelTimes(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var boxes = new List<Box>();
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // A level without times gets no box, but its position stays reserved and labelled, so
            // the others do not move.
            if (l.Times.Count == 0) continue;
            boxes.Add(new Box
            {
                Position = i,
                WhiskerMin = l.Min,
                BoxMin = l.Quantile(0.25),
                BoxMiddle = l.Median,
                BoxMax = l.Quantile(0.75),
                WhiskerMax = l.Max,
                FillColor = ActivityColors[0].WithAlpha(0.6),
            });
        }
        plot.Add.Boxes(boxes);
        Label(plot, levels, "Game time to win a level (s), over its seeds");
        plot.Axes.Left.Label.Text = "seconds to win";
        // Leaves a tenth of headroom: a slowest win of 300 s puts the top at 330. DefaultIfEmpty
        // keeps Max from throwing when no level has times, and the top is then 1.1.
        plot.Axes.SetLimitsY(0, Math.Max(1, levels.Where(l => l.Times.Count > 0).Select(l => l.Max).DefaultIfEmpty(1).Max() * 1.1));
        plot.SavePng(path, Width, Height);
    }

    /// <summary>A bar per level, stacked from the mean seconds of each activity, in the table's order.</summary>
    public static void TimeSplit(IReadOnlyList<LevelSummary> levels, string path)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        for (var i = 0; i < levels.Count; i++)
        {
            // Holds the top of the stack so far and starts again at zero for each level: 10 s
            // followed by 5 s gives bars from 0 to 10 and from 10 to 15.
            var under = 0.0;
            for (var a = 0; a < LevelRun.Activities.Length; a++)
            {
                var seconds = levels[i].MeanSplit[LevelRun.Activities[a].Key];
                bars.Add(new Bar { Position = i, ValueBase = under, Value = under + seconds, FillColor = ActivityColors[a] });
                under += seconds;
            }
        }
        plot.Add.Bars(bars);
        // Legend entries are added by hand, one per activity, since the bars are separate for
        // every level and carry no labels.
        for (var a = 0; a < LevelRun.Activities.Length; a++)
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = LevelRun.Activities[a].Label, FillColor = ActivityColors[a] });
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.ShowLegend();
        Label(plot, levels, "Where a level's time goes (mean game seconds of the won runs)");
        plot.Axes.Left.Label.Text = "seconds";
        // Without a bottom margin the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.SavePng(path, Width, Height);
    }

    private static void Label(Plot plot, IReadOnlyList<LevelSummary> levels, string title)
    {
        plot.Title(title);
        var positions = Enumerable.Range(0, levels.Count).Select(i => (double)i).ToArray();
        var names = levels.Select(l => $"{l.Level}: {l.Scene}").ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, names);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.HideGrid();
        // Leaves 0.6 free on both sides: three levels sit at 0, 1 and 2, and the axis runs from
        // -0.6 to 2.6.
        plot.Axes.SetLimitsX(-0.6, levels.Count - 0.4);
    }
}
