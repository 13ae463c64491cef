using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>Leaving the meadow and coming back, through the program: the level resumes where it was.</summary>
public sealed partial class ResumeRunTests : ProgramRunTest
{
    private static ProgramRun Run(params string[] args)
    {
        var run = ProgramRun.Start(args);
        Assert.True(run.ExitCode == 0, $"hearthwood {string.Join(' ', args)}: exit {run.ExitCode}: {run.Error}");
        return run;
    }

    /// <summary>Each trader's unlocked state, level and amounts, and the carried materials, from a dump.</summary>
    private static (string Traders, string Stack) Progress(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == "Meadow");
        var traders = new List<string>();
        foreach (var obj in scene.GetProperty("objects").EnumerateArray())
            foreach (var c in obj.GetProperty("components").EnumerateArray())
            {
                if (c.GetProperty("type").GetString() != "Trader") continue;
                var f = c.GetProperty("fields");
                var amounts = f.GetProperty("supplyList").EnumerateArray()
                    .Select(s => string.Join(",", s.GetProperty("requestedMaterials").EnumerateArray().Select(l => l.GetProperty("currentAmount").GetInt32())));
                traders.Add($"{obj.GetProperty("path").GetString()}: unlocked {f.GetProperty("isUnlocked").GetBoolean()}, level {f.GetProperty("currentSupplyLevel").GetInt32()}, paid {string.Join(";", amounts)}");
            }
        var stack = CarriedStack.Read(dump).Select(item => item.MaterialFields.GetProperty("materialType").GetRawText());
        return (string.Join("\n", traders), string.Join(",", stack));
    }

    [Fact]
    public void Eighty_five_seconds_of_the_meadow_come_back_in_the_next_run_before_its_second_frame()
    {
        var data = ProgramRun.MeadowDataDir(DataDir);
        Run("--headless", "--autoplay", "--scene", "3", "--seconds", "85", "--seed", "5", "--data-dir", data, "--dump", PathOf("left.json"));
        var back = Run("--headless", "--scene", "3", "--frames", "2", "--data-dir", data, "--dump", PathOf("back.json"));

        var left = Progress(PathOf("left.json"));
        Assert.Contains("unlocked True", left.Traders, StringComparison.Ordinal);
        Assert.NotEmpty(left.Stack);
        Assert.Equal(left, Progress(PathOf("back.json")));
        Assert.Contains("Level 2 (Meadow) resumes where it was left, 85.0 s into it.", back.Error, StringComparison.Ordinal);

        var fresh = Run("--headless", "--scene", "3", "--frames", "2", "--fresh", "--data-dir", data, "--dump", PathOf("fresh.json"));
        var start = Progress(PathOf("fresh.json"));
        Assert.Contains("Carpenter: unlocked False, level 0, paid 0;0", start.Traders, StringComparison.Ordinal);
        Assert.Empty(start.Stack);
        Assert.DoesNotContain("resumes", fresh.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_meadow_left_in_the_middle_comes_back_after_play_on_the_title_screen()
    {
        var data = ProgramRun.MeadowDataDir(DataDir);
        Run("--headless", "--autoplay", "--scene", "3", "--seconds", "60", "--seed", "5", "--data-dir", data, "--dump", PathOf("left.json"));
        // From the logo, as a start of the program is: Enter on the title, and the meadow's first frames.
        var back = Run("--headless", "--input", ProgramRun.PressPlayScript(Dir), "--frames", "72", "--data-dir", data, "--dump", PathOf("back.json"));

        Assert.Equal(Progress(PathOf("left.json")), Progress(PathOf("back.json")));
        Assert.Contains("Level 2 (Meadow) resumes where it was left, 60.0 s into it.", back.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_resumed_run_replays_from_the_same_data_directory_though_it_saved_over_its_start()
    {
        var data = ProgramRun.MeadowDataDir(DataDir);
        Run("--headless", "--autoplay", "--scene", "3", "--seconds", "40", "--seed", "2", "--data-dir", data);
        var recording = PathOf("run.jsonl");
        Run("--headless", "--autoplay", "--scene", "3", "--seconds", "30", "--seed", "4", "--data-dir", data, "--record", recording, "--dump", PathOf("recorded.json"));
        var replay = Run("--headless", "--input", recording, "--data-dir", data, "--dump", PathOf("replayed.json"));

        Assert.StartsWith("{\"type\": \"start\", \"seed\": 4, \"scene\": 3, \"resume\": \"", File.ReadLines(recording).First(), StringComparison.Ordinal);
        Assert.Contains("40.0 s into it", replay.Error, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
    }

    [GeneratedRegex(@"resumes where it was left, (\d+\.\d) s into it")]
    private static partial Regex ResumedAt();

    [GeneratedRegex(@"Level in progress captured at (\d+\.\d) s of play")]
    private static partial Regex CapturedAt();

    /// <summary>
    /// Killed with SIGKILL at a random moment of play in the window, run after run on one data
    /// directory: every next start resumes, from a snapshot never damaged, and always from the last
    /// capture before the kill, or the one before it when the kill fell inside the last one's write.
    /// Captures come at most 5 s of play apart, so no restore is older than that. CI plays 3 runs;
    /// HEARTHWOOD_KILL_RUNS=20 plays the full check.
    /// </summary>
    [SkippableFact]
    public void Killed_at_random_moments_the_next_start_resumes_from_at_most_five_seconds_before()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var runs = int.TryParse(Environment.GetEnvironmentVariable("HEARTHWOOD_KILL_RUNS"), CultureInfo.InvariantCulture, out var n) ? n : 3;
        var data = ProgramRun.MeadowDataDir(DataDir);
        var random = new Random(27);
        List<string> captured = [];
        var lost = new List<double>();
        var fromLast = 0;
        var playedAtKill = 0.0;
        for (var run = 0; run <= runs; run++)
        {
            // The first run plays past its first save; the last one only shows what it resumed.
            var seconds = run == 0 ? 6 + random.NextDouble() * 6 : run == runs ? 0.5 : 1 + random.NextDouble() * 11;
            var (log, played) = PlayAndKill(data, seconds);
            Assert.DoesNotContain("damaged", log, StringComparison.Ordinal);
            Assert.DoesNotContain("An error occured", log, StringComparison.Ordinal);
            var resumed = ResumedAt().Match(log);
            if (run > 0)
            {
                Assert.True(resumed.Success, $"run {run} did not resume:\n{log}");
                var at = resumed.Groups[1].Value;
                Assert.True(at == captured[^1] || (captured.Count > 1 && at == captured[^2]),
                    $"run {run} resumed {at} s in; the run before captured {string.Join(", ", captured)} s and was killed about {playedAtKill:0.0} s in");
                lost.Add(playedAtKill - double.Parse(at, CultureInfo.InvariantCulture));
                if (at == captured[^1]) fromLast++;
            }
            // What this run left behind: the snapshot it started from, then each capture.
            captured = [resumed.Success ? resumed.Groups[1].Value : "0.0", .. CapturedAt().Matches(log).Select(m => m.Groups[1].Value)];
            playedAtKill = double.Parse(captured[0], CultureInfo.InvariantCulture) + played;
        }
        Console.WriteLine($"SIGKILL check: {runs} runs, all resumed intact, {fromLast} from the last capture before the kill and the rest from the one before it; play lost by the wall clock (which runs ahead of play under load) {lost.Min():0.00} to {lost.Max():0.00} s");
    }

    /// <summary>
    /// Opens the meadow in the window with the built-in player and kills the process this many
    /// seconds after its first frame: what it logged, and the wall-clock seconds it played.
    /// </summary>
    private static (string Log, double Played) PlayAndKill(string data, double seconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = ProgramRun.ProgramDirectory };
        foreach (var a in new[] { Path.Combine(ProgramRun.ProgramDirectory, "Hearthwood.dll"), "--autoplay", "--scene", "3", "--window", "270x480", "--log-level", "debug", "--data-dir", data })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var log = new System.Text.StringBuilder();
        var exited = new TaskCompletionSource();
        // The level's start event is logged by the first frame's start hooks: play begins there.
        var started = new TaskCompletionSource<long>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                exited.TrySetResult();
                return;
            }
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains("Level Start", StringComparison.Ordinal)) started.TrySetResult(Stopwatch.GetTimestamp());
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double played;
        try
        {
            Assert.True(started.Task.Wait(TimeSpan.FromSeconds(60)), "the meadow never started");
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            played = Stopwatch.GetElapsedTime(started.Task.Result).TotalSeconds;
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        // What the process wrote before it died is still in the pipe.
        exited.Task.Wait(TimeSpan.FromSeconds(10));
        lock (log) return (log.ToString(), played);
    }
}
