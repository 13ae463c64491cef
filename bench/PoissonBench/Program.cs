using System.Diagnostics;
using System.Globalization;

// Times the sampler on the region of the Node comparison: 1000 x 1000, radius 1, 30 tries, the
// acceptance radius covering the whole region. Prints the best of several runs after a warm-up.
// Usage: PoissonBench [runs]

var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var best = double.MaxValue;
var points = 0;
for (var run = 0; run <= runs; run++)
{
    var clock = Stopwatch.StartNew();
    points = PoissonDiscSampler.GeneratePoints(1f, new Vector2(1000f, 1000f), 30, 1, 1000f).Count;
    var ms = clock.Elapsed.TotalMilliseconds;
    if (run > 0) best = Math.Min(best, ms); // run 0 warms up
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"dotnet points={points} best_ms={best:F1}"));
