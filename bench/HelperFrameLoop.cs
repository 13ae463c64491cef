using System.Diagnostics;
using System.Globalization;

namespace Hearthwood.Bench;

/// <summary>
/// The 50-helper frame over a long loop in one process (`--helper-loop [frames]`, 30,000 by
/// default): BenchmarkDotNet's allocation figure is a mean over a few thousand frames rounded to a
/// byte, so something that allocates now and then (a pool or a list growing) hides in it. This
/// prints the mean time and bytes per frame over the whole loop, and the frames that allocated.
/// With `--waiting` the houses are locked after the warm-up, so every helper waits beside one.
/// </summary>
public static class HelperFrameLoop
{
    public const string Switch = "--helper-loop";
    public const string WaitingSwitch = "--waiting";

    private const int Shown = 10;
    private const int WarmRounds = 20;

    public static void Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30_000;
        var waiting = args.Contains(WaitingSwitch);
        var bench = new HelperFrameBenchmark { Helpers = 50 };
        bench.Setup();
        // Until the houses' counts have come round a number of times, some count, or the guide's
        // line that says it (the guide looks four times a second), is still shown for the first
        // time: each text is made once and kept.
        var warm = 0;
        while (warm < 1_000 || bench.Rounds < WarmRounds)
        {
            bench.Frame();
            warm++;
        }

        if (waiting)
        {
            bench.LockHouses();
            // Long enough for the last loads to be handed over elsewhere or held, and every helper to reach its waiting place.
            for (var i = 0; i < 1_200; i++) bench.Frame();
            warm += 1_200;
        }

        var allocating = new List<(int Frame, long Bytes)>(frames);
        var watch = new Stopwatch();
        var total = 0L;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            bench.Frame();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            total += bytes;
            allocating.Add((i, bytes));
        }
        bench.Cleanup();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"50 {(waiting ? "waiting" : "working")} helpers, {frames} frames after {warm} to warm up: {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs and {(double)total / frames:F3} B per frame"));
        Console.WriteLine(string.Create(inv, $"{allocating.Count} frames allocated, {total} B in all, at most {(allocating.Count > 0 ? allocating.Max(a => a.Bytes) : 0)} B in one"));
        foreach (var (frame, bytes) in allocating.Take(Shown)) Console.WriteLine(string.Create(inv, $"  frame {frame}: {bytes} B"));
        if (allocating.Count > Shown) Console.WriteLine(string.Create(inv, $"  and {allocating.Count - Shown} more"));
    }
}
