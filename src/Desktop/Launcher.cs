using System.Text;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>Sets the engine up from the launch options, runs the game headless or in the window, and reports at exit.</summary>
internal static class Launcher
{
    public const string LogFileName = "hearthwood.log";

    public static int Run(LaunchOptions options)
    {
        if (options.Content != null) Host.ContentRoot = options.Content;
        if (options.Check) return ContentCheck.Run();
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("hearthwood: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window.");
            return ExitCode.Crash;
        }

        Host.SetDataPath(options.DataDir);
        Host.SetChangeTracking(!options.FullWork);
        Host.CollectAfterLoads = true;
        // Before anything in the directory is read or written: a second game must not touch it.
        using var dataLock = DataDirectoryLock.Take(Application.persistentDataPath, out var locked);
        if (dataLock == null)
        {
            Console.Error.WriteLine($"hearthwood: {locked}");
            return ExitCode.BadInput;
        }
        Host.LogLevel = options.LogLevel;
        Host.LogToConsole();
        AddFileSink();
        IInputRecording? recorder = null;
        LevelReport? report = null;
        Action? quitAtLevel = null;

        try
        {
            var script = options.InputFile != null ? Host.LoadInputScript(options.InputFile) : null;
            options = StartOf(options, script);
            if (script?.endFrame is { } end && HeadlessRunner.FrameLimit(options, end) < end)
                Log.Warning($"{options.InputFile} ran {end} frames, but {FrameOption(options)} stops this run after {HeadlessRunner.FrameLimit(options, end)}; the replay ends early.");
            // The built-in player takes the mouse's place; the window still draws what it does.
            var player = options.Autoplay ? new AutoPlayer() : null;
            IInputBackend? source = script ?? (IInputBackend?)player;
            if (options.LevelReport != null)
            {
                report = LevelReport.Open(options.LevelReport, player!);
                if (report == null) return ExitCode.BadInput;
            }
            if (options.Record != null)
            {
                if (OpenRecording(options, source) is not { } opened) return ExitCode.BadInput;
                recorder = opened;
                source = recorder;
            }
            if (source != null) Host.SetInputBackend(source);
            if (options.UntilLevel is { } level) EventManager.OnSceneStart += quitAtLevel = QuitAtLevel(level);

            var stats = new FrameStats();
            var status = options.Headless ? RunHeadless(options, stats, report) : RunWindow(options, stats);
            if (status != ExitCode.Ok) return status;
            report?.Finish();

            Host.RunQuitHooks();
            if (options.Dump != null) SceneDump.Write(options.Dump);
            if (FinishRecording(recorder, options) is { } failed) return failed;
            if (options.Stats) Console.WriteLine(stats.Report());
            return ExitCode.Ok;
        }
        catch (ContentException e)
        {
            foreach (var p in e.Problems) Console.Error.WriteLine(p);
            return ExitCode.BadInput;
        }
        catch (InputScriptException e)
        {
            foreach (var p in e.problems) Console.Error.WriteLine(p);
            return ExitCode.BadInput;
        }
        finally
        {
            recorder?.Finish();
            report?.Dispose();
            EventManager.OnSceneStart -= quitAtLevel;
            Host.ClearLogSinks();
        }
    }

    private static string FrameOption(LaunchOptions options) =>
        options.Frames is { } frames && (options.Seconds is not { } seconds || frames <= HeadlessRunner.FramesFor(seconds))
            ? $"--frames {frames}"
            : $"--seconds {options.Seconds!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    /// <summary>Ends the run when a game scene of the level starts: a course can be played to a known end.</summary>
    private static Action QuitAtLevel(int level) => () =>
    {
        if (PreferenceManager.instance is { } prefs && prefs.CurrentLevel() >= level) Application.Quit();
    };

    /// <summary>
    /// Seeds the shared generator and settles the start scene: what the command line says, else
    /// what a recording says it started with. A recorded run always has a seed, so it can be replayed.
    /// </summary>
    private static LaunchOptions StartOf(LaunchOptions options, IInputScript? script)
    {
        if (script?.seed is { } recordedSeed && options.Seed is { } given && given != recordedSeed)
            Log.Warning($"--seed {given} differs from the seed {recordedSeed} that {options.InputFile} was recorded with; the replay will differ.");
        if (script?.scene is { } recordedScene && options.SceneGiven && options.Scene != recordedScene)
            Log.Warning($"--scene {options.Scene} differs from the scene {recordedScene} that {options.InputFile} was recorded from; the replay will differ.");
        var seed = options.Seed ?? script?.seed ?? (options.Record != null ? Environment.TickCount : null);
        if (seed is { } s) Rng.InitState(s);
        return options with
        {
            Seed = seed,
            Scene = !options.SceneGiven && script?.scene is { } scene ? scene : options.Scene,
        };
    }

    private static IInputRecording? OpenRecording(LaunchOptions options, IInputBackend? source)
    {
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(new FileStream(options.Record!, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hearthwood: --record: cannot write {options.Record}: {e.Message}");
            return null;
        }
        // The start line waits for the content: it says which saved level the run resumes from.
        return Host.RecordInput(writer, source);
    }

    /// <summary>Closes the recording; a recording that could not be written fails the run.</summary>
    private static int? FinishRecording(IInputRecording? recorder, LaunchOptions options)
    {
        if (recorder == null) return null;
        recorder.Finish();
        if (recorder.failure is not { } e) return null;
        Console.Error.WriteLine($"hearthwood: the recording {options.Record} is incomplete: {e.Message}");
        return ExitCode.Crash;
    }

    private static int RunHeadless(LaunchOptions options, FrameStats stats, LevelReport? report)
    {
        if (Report(Prepare(options))) return ExitCode.BadInput;
        HeadlessRunner.Run(options, stats, report == null ? null : report.AfterFrame);
        return ExitCode.Ok;
    }

    // Kept apart so the headless path never compiles a method that names the window's types.
    private static int RunWindow(LaunchOptions options, FrameStats stats) =>
        WindowHost.Run(options, stats, () => Prepare(options));

    /// <summary>Prints content problems, one per line; true when there were any.</summary>
    public static bool Report(IReadOnlyList<string> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine(p);
        return problems.Count > 0;
    }

    /// <summary>Reads the content and loads the start scene; every problem found, one per line.</summary>
    private static IReadOnlyList<string> Prepare(LaunchOptions options)
    {
        var problems = GameContent.Load();
        if (problems.Count > 0) return problems;
        var count = SceneManager.sceneCountInBuildSettings;
        if (options.Scene >= count)
        {
            // A replay that picked the scene from its recording names the line, not an option nobody gave.
            if (!options.SceneGiven && Replay.Script is { startLine: { } line })
                return [$"{options.InputFile}:{line}: the recording starts at scene {options.Scene}, but the build has {count} scenes (0 to {count - 1})."];
            return [$"hearthwood: --scene {options.Scene}: the build has {count} scenes (0 to {count - 1})."];
        }
        var resume = SettleLevelInProgress(options);
        (Host.InputBackend as IInputRecording)?.WriteStart(options.Seed!.Value, options.Scene, resume);
        try
        {
            StartScene(options);
        }
        catch (ContentException e)
        {
            return e.Problems;
        }
        return [];
    }

    /// <summary>
    /// What the first level starts from: a replayed recording's own record (or none, if it started
    /// fresh), none with --fresh, else the level in progress saved in the data directory.
    /// </summary>
    private static byte[]? SettleLevelInProgress(LaunchOptions options)
    {
        var snapshot = LevelSnapshot.Shared;
        if (Replay.Script is { hasStart: true } recording) snapshot.StartWith(recording.resume);
        else if (options.Fresh && snapshot.Current != null)
        {
            snapshot.StartWith(null);
            Log.Info("--fresh: the level starts fresh; the saved level in progress is replaced once this one is saved.");
        }
        return snapshot.Current;
    }

    /// <summary>Loads the start scene, then any extra benchmark objects.</summary>
    public static void StartScene(LaunchOptions options)
    {
        Host.LoadSceneNow(options.Scene);
        if (options.BenchObjects > 0) BenchScatter.Spawn(options.BenchObjects);
    }

    private static void AddFileSink()
    {
        try
        {
            Host.LogToFile(Path.Combine(Application.persistentDataPath, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {Application.persistentDataPath}: {e.Message}");
        }
    }
}
