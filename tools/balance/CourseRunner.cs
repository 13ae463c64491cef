/*
 * Runs the game once for each level and seed and collects the outcomes. Play lists the jobs and
 * hands them to a limited number of parallel workers; PlayOne prepares a folder, starts the
 * process, waits for it and turns its report or its failure into a LevelRun. All folders sit under
 * one temporary directory, which is removed when the runs end, even after an exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Hearthwood.Balance;

/// <summary>
/// Plays every (level, seed) of the report as its own headless game process, as many at once as
/// there are jobs, each from a fresh data directory that stores that level, so the logo leads
/// straight to it and the run stops when the next level starts.
/// </summary>
internal static class CourseRunner
{
    /// <summary>The course's levels: one per game scene of the build list (all but logo, loading and showcase).</summary>
    public static int LevelCount(string game)
    {
        var buildList = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "content", "build.json");
        if (!File.Exists(buildList)) throw new BalanceException($"no build list at {buildList}; is {game} a built game?");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(buildList), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Three entries are not levels, so a list of 8 scenes gives 5. A shorter list gives 0
        // rather than a negative count.
        return Math.Max(0, doc.RootElement.GetArrayLength() - 3);
    }

    public static async Task<IReadOnlyList<LevelRun>> Play(BalanceOptions options, IReadOnlyList<int> levels, TextWriter progress)
    {
        var jobs = levels.SelectMany(level => Enumerable.Range(1, options.Seeds).Select(seed => (level, seed))).ToList();
        // Each worker writes only the slot of its own job, so no lock is needed and results keep
        // the job order, whichever run finishes first.
        var results = new LevelRun[jobs.Count];
        var scratch = Directory.CreateTempSubdirectory("hearthwood-balance-");
        var done = 0;
        try
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, jobs.Count), new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, async (i, token) =>
            {
                var (level, seed) = jobs[i];
                results[i] = await PlayOne(options, level, seed, Path.Combine(scratch.FullName, $"level{level}-seed{seed}"), token).ConfigureAwait(false);
                // The count is taken atomically but outside the lock, so progress lines may appear
                // slightly out of order.
                var n = Interlocked.Increment(ref done);
                lock (progress) progress.WriteLine($"balance: {n}/{jobs.Count} played (level {level}, seed {seed}: {Describe(results[i])})");
            }).ConfigureAwait(false);
        }
        finally
        {
            // A file that cannot be deleted must not cost the caller the finished results.
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
        return results;
    }

    private static string Describe(LevelRun run) =>
        run.Won ? string.Create(CultureInfo.InvariantCulture, $"won in {run.Seconds:0.0} s") : run.Failure ?? "not won";

    private static async Task<LevelRun> PlayOne(BalanceOptions options, int level, int seed, string dir, CancellationToken token)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Must be written before the game starts, as it selects the level to play. The doubled
        // braces print as single ones: level 3 gives { "CurrentLevel": 3 }.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"CurrentLevel\": {level} }}");
        var report = Path.Combine(dir, "levels.jsonl");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        // Passing arguments as a list avoids quoting, so paths may contain spaces. For level 3 the
        // run is told to stop at level 4.
        foreach (var a in new[]
                 {
                     options.Game, "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--until-level", (level + 1).ToString(CultureInfo.InvariantCulture),
                     "--seconds", options.Seconds.ToString(CultureInfo.InvariantCulture),
                     "--data-dir", data, "--level-report", report, "--log-level", "error",
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new BalanceException($"could not start dotnet {options.Game}");
        // Both streams are read from before the wait; a child blocked on a full pipe would never
        // exit. Standard output is then discarded.
        var output = process.StandardOutput.ReadToEndAsync(token);
        var error = process.StandardError.ReadToEndAsync(token);
        await process.WaitForExitAsync(token).ConfigureAwait(false);
        await output.ConfigureAwait(false);
        var errors = await error.ConfigureAwait(false);
        // A failed game becomes a failed run, not an exception, so the other jobs go on. The first
        // non-blank error line serves as the reason.
        if (process.ExitCode != 0)
        {
            var reason = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no reason given";
            return LevelRun.Failed(level, seed, $"the game exited with {process.ExitCode}: {reason}");
        }
        // A clean exit without a report file is passed on as an empty report.
        return LevelRun.FromReport(level, seed, File.Exists(report) ? File.ReadAllLines(report) : []);
    }
}
