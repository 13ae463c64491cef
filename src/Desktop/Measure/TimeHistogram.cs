namespace Hearthwood.Desktop;

/// <summary>
/// Millisecond samples counted in logarithmic buckets half a percent wide, from a microsecond to
/// a hundred seconds: percentiles to that precision in the same few kilobytes for a minute's run
/// or a month's.
/// </summary>
internal sealed class TimeHistogram
{
    private const double Smallest = 0.001;
    private const double Largest = 100_000;
    private const double Step = 1.01;
    private static readonly double LogStep = Math.Log(Step);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / LogStep) + 1;

    private readonly long[] _counts = new long[BucketCount];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        _counts[Bucket(milliseconds)]++;
        Count++;
    }

    /// <summary>Nearest-rank percentile (0..100), to within half a bucket; NaN when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return double.NaN;
        var rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Middle(i);
        }
        return Middle(_counts.Length - 1);
    }

    private static int Bucket(double milliseconds)
    {
        if (!(milliseconds > Smallest)) return 0;
        return Math.Min(BucketCount - 1, (int)(Math.Log(milliseconds / Smallest) / LogStep) + 1);
    }

    // Bucket i > 0 holds (Smallest * Step^(i-1), Smallest * Step^i]; its geometric middle stands for it.
    private static double Middle(int bucket) => bucket == 0 ? Smallest : Smallest * Math.Pow(Step, bucket - 0.5);
}
