using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>Sets the engine up from the launch options, runs the game headless or in the window, and reports at exit.</summary>
internal static class Launcher
{
    public const string LogFileName = "hearthwood.log";

    public static int Run(LaunchOptions options)
    {
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("hearthwood: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless to play without a window.");
            return ExitCode.Crash;
        }

        Application.SetDataPath(options.DataDir);
        Log.MinimumLevel = options.LogLevel;
        Log.AddSink(new ConsoleLogSink());
        AddFileSink();
        if (options.Seed is { } seed) Rng.InitState(seed);

        try
        {
            if (options.InputFile != null) Input.SetBackend(ScriptedInput.Load(options.InputFile));
            // The built-in player takes the mouse's place; the window still draws what it does.
            else if (options.Autoplay) Input.SetBackend(new AutoPlayer());

            var stats = new FrameStats();
            var status = options.Headless ? RunHeadless(options, stats) : RunWindow(options, stats);
            if (status != ExitCode.Ok) return status;

            GameLoop.Quit();
            if (options.Dump != null) SceneDump.Write(options.Dump);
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
            Log.ClearSinks();
        }
    }

    private static int RunHeadless(LaunchOptions options, FrameStats stats)
    {
        if (Report(Prepare(options))) return ExitCode.BadInput;
        HeadlessRunner.Run(options, stats);
        return ExitCode.Ok;
    }

    // Kept apart so the headless path never compiles a method that names the window's types.
    private static int RunWindow(LaunchOptions options, FrameStats stats) =>
        Window.WindowHost.Run(options, stats, () => Prepare(options));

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
        if (options.Scene >= count) return [$"hearthwood: --scene {options.Scene}: the build has {count} scenes (0 to {count - 1})."];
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

    /// <summary>Loads the start scene, then any extra benchmark objects.</summary>
    public static void StartScene(LaunchOptions options)
    {
        SceneManager.LoadNow(options.Scene);
        if (options.BenchObjects > 0) BenchScatter.Spawn(options.BenchObjects);
    }

    private static void AddFileSink()
    {
        try
        {
            Log.AddSink(new FileLogSink(Path.Combine(Application.persistentDataPath, LogFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in {Application.persistentDataPath}: {e.Message}");
        }
    }
}
