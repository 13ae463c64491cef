/*
 * Compares how fast the built-in player wins the pasture with its woodcutter hut and without it.
 * Each seed is played twice in a process of its own, once on the program's content and once on a
 * copy from which WithoutHut has cut the hut. Play takes the winning time from the level report,
 * and the test compares the averages, so a single seed may still go against the hut.
 */
using System.Globalization;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The pasture's woodcutter hut through the whole program, played by the built-in player.</summary>
public sealed class HelperRunTests : ProgramRunTest
{
    /// <summary>
    /// The level number written to the saved preferences; the run is told to end at the level after
    /// it.
    /// </summary>
    private const int Pasture = 3;

    [Fact]
    public void The_built_in_player_hires_the_pastures_woodcutter_and_wins_the_pasture_faster_than_without_the_hut_over_five_seeds()
    {
        // The copy is finished before the parallel part starts, because all the runs without the
        // hut share it.
        var withoutHut = WithoutHut(PathOf("no-hut"));
        int[] seeds = [1, 2, 3, 4, 5];
        // The parallel query does not promise to keep the order, so each result carries its seed
        // and its variant along.
        var runs = seeds.SelectMany(seed => new[] { (seed, hut: true), (seed, hut: false) })
            .AsParallel().WithDegreeOfParallelism(5)
            .Select(r => (r.seed, r.hut, result: Play(r.seed, r.hut ? null : withoutHut)))
            .ToArray();

        foreach (var (seed, hut, (run, seconds)) in runs)
        {
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.True(seconds > 0, $"seed {seed}{(hut ? "" : " without the hut")}: the pasture was not won");
            Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
            // Checked both ways: the hiring must be logged with the hut and must be missing
            // without it, which also proves that the edited content was the one played.
            Assert.Equal(hut, run.Error.Contains("Hired a helper: Gather Log to HouseSite", StringComparison.Ordinal));
        }
        var with = runs.Where(r => r.hut).Select(r => r.result.seconds).ToArray();
        var without = runs.Where(r => !r.hut).Select(r => r.result.seconds).ToArray();
        Assert.True(with.Average() < without.Average(),
            $"with the hut {string.Join(", ", with)} s, without {string.Join(", ", without)} s");
    }

    /// <summary>Plays the pasture from the logo until the next level starts; the seconds it took to win it (0: not won).</summary>
    private (ProgramRun Run, double seconds) Play(int seed, string? content)
    {
        // Runs go side by side, so the directory name needs both the seed and the variant to keep
        // their preferences and reports apart.
        var data = PathOf($"data-{seed}-{(content == null ? "hut" : "no-hut")}");
        Directory.CreateDirectory(data);
        // Written before the start, so the game goes from the logo to the pasture and not to the
        // first level.
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{ \"CurrentLevel\": {Pasture} }}");
        var report = Path.Combine(data, "levels.jsonl");
        List<string> args = ["--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "900",
            "--until-level", (Pasture + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--level-report", report];
        if (content != null) args.AddRange(["--content", content]);
        var run = ProgramRun.Start(args);
        // A missing report counts as not won. The test looks at the exit code first, so a run that
        // failed shows its own error instead of this 0.
        if (!File.Exists(report)) return (run, 0);
        foreach (var line in File.ReadLines(report))
        {
            var level = JsonDocument.Parse(line).RootElement;
            if (level.GetProperty("scene").GetString() == "Pasture" && level.GetProperty("won").GetBoolean())
                return (run, level.GetProperty("seconds").GetDouble());
        }
        return (run, 0);
    }

    /// <summary>A copy of the game's content whose pasture has no woodcutter hut.</summary>
    private static string WithoutHut(string target)
    {
        var source = Path.Combine(ProgramRun.ProgramDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        var pasture = Path.Combine(target, "scenes", "Pasture.json");
        var lines = File.ReadAllLines(pasture).ToList();
        // The edit works on lines, not on parsed JSON: it drops the line with the name and the one
        // below it. It holds only while the scene file keeps the hut's object on exactly those two
        // lines.
        var at = lines.FindIndex(l => l.Contains("\"name\": \"WoodcutterHut\"", StringComparison.Ordinal));
        Assert.True(at >= 0, "the pasture has a woodcutter hut");
        lines.RemoveRange(at, 2);
        File.WriteAllLines(pasture, lines);
        return target;
    }
}
