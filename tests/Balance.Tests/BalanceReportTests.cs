/*
 * Runs the balance report for two levels and two seeds and checks the files it leaves, then checks
 * option parsing separately. The report test finds the table by its line prefix, reads cells by
 * position and decodes the charts from the same directory. xUnit builds a new instance for each
 * test case, so each gets its own temporary directory, which Dispose deletes.
 */
using Hearthwood.Balance;
using SkiaSharp;

namespace Balance.Tests;

/// <summary>The balance tool plays real levels with the built game and writes its table and charts.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("hw-balance-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    [Fact]
    public async Task Two_levels_over_two_seeds_give_a_table_row_each_and_two_charts()
    {
        var options = new BalanceOptions { Seeds = 2, Levels = (1, 2), Out = _out };

        var report = await BalanceReport.Make(options, TextWriter.Null);

        Assert.True(report.AllWon, report.Table);
        // A separator line starting with "|-" would not match this prefix, so the header and two
        // levels make three rows.
        var rows = File.ReadAllLines(Path.Combine(_out, BalanceReport.ReportFile)).Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, rows.Count);
        Assert.StartsWith("| level | scene | won | median s | min s | max s | walking s |", rows[0], StringComparison.Ordinal);
        Assert.EndsWith("| items per trip | longest wait s | longest without reward s |", rows[0], StringComparison.Ordinal);
        Assert.StartsWith("| 1 | Tutorial | 2/2 | ", rows[1], StringComparison.Ordinal);
        Assert.StartsWith("| 2 | Meadow | 2/2 | ", rows[2], StringComparison.Ordinal);
        var columns = rows[0].Split('|').Length;
        Assert.All(rows, r => Assert.Equal(columns, r.Split('|').Length));

        // The split is measured: the meadow's time goes mostly to walking and gathering, and sums to its win time.
        var meadow = rows[2].Split('|', StringSplitOptions.TrimEntries);
        // The leading bar makes piece 0 empty, so level is 1, scene 2, won 3 and median 4.
        var median = double.Parse(meadow[4], System.Globalization.CultureInfo.InvariantCulture);
        // Pieces 7 to 12, starting at walking; only the text before a cell's first space is
        // parsed.
        var split = Enumerable.Range(7, 6).Select(i => double.Parse(meadow[i].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.InRange(split.Sum(), median - 5, median + 5);
        Assert.True(split[0] > 0 && split[1] > 0, rows[2]);

        foreach (var chart in new[] { BalanceReport.TimesChart, BalanceReport.SplitChart })
        {
            // Decode returns null for data it cannot read, hence the null check before the size.
            using var bitmap = SKBitmap.Decode(Path.Combine(_out, chart));
            Assert.NotNull(bitmap);
            Assert.Equal((Charts.Width, Charts.Height), (bitmap.Width, bitmap.Height));
        }
    }

    /// <summary>
    /// A backwards range, a non-number, zero seeds, a missing value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--levels", "3-2")]
    [InlineData("--levels", "x")]
    [InlineData("--seeds", "0")]
    [InlineData("--seeds")]
    [InlineData("--colour", "red")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(BalanceOptions.Parse(args, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void A_level_range_reads_as_its_first_and_last_level()
    {
        Assert.Equal((2, 7), BalanceOptions.Parse(["--levels", "2-7"], out _)!.Levels);
        Assert.Equal((3, 3), BalanceOptions.Parse(["--levels", "3"], out _)!.Levels);
    }
}
