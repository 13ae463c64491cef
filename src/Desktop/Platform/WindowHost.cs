using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Hearthwood.Desktop;

/// <summary>
/// The window: opens it, feeds the engine real time and input each frame, draws the scene and UI,
/// and handles the window's own key (F5 reload), saved content files (reloaded too) and focus changes. Esc belongs to the game (its pause
/// menu); closing the window quits at once.
/// </summary>
internal static class WindowHost
{
    public const string Title = "Hearthwood";

    /// <summary>
    /// Opens the window and plays. <paramref name="prepare"/> (content and start scene) runs on a
    /// worker while the window and its resources come up, and is joined before the first frame;
    /// nothing else touches the engine meanwhile.
    /// </summary>
    public static int Run(LaunchOptions options, FrameStats stats, Func<IReadOnlyList<string>> prepare)
    {
        // Watching starts before the content is read, so no save after the read goes unnoticed. A
        // replay plays what was recorded; a file saved meanwhile must not change it.
        using var watcher = Replay.Script == null ? ContentWatcher.Start(Host.ContentRoot) : null;
        var preparing = Task.Run(() =>
        {
            var problems = prepare();
            StartTimeline.Mark(StartPhase.Content);
            // The start scene moves up now, while the window thread waits in the window's opening,
            // not in the collection a few frames into play.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            return problems;
        });
        var fonts = new FontSource();
        try
        {
            if (!Open(options))
            {
                Settle(preparing);
                return ExitCode.Crash;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Settle(preparing);
            Console.Error.WriteLine($"hearthwood: the graphics library could not be loaded ({e.Message}); run with --headless to play without a window.");
            return ExitCode.Crash;
        }

        StartTimeline.Mark(StartPhase.Window);
        try
        {
            using var frontEnd = new FrontEnd(fonts);
            frontEnd.Scene.SkipAndBatch = !options.FullWork;
            StartTimeline.Mark(StartPhase.FrontEnd);
            if (Launcher.Report(preparing.GetAwaiter().GetResult())) return ExitCode.BadInput;
            if (options.BenchBare) return BareRaylibLoop.Run(options, stats, frontEnd);
            // A start without frames of nothing but UI (the logo) to warm in pays it before its first
            // frame, which then costs what any other does.
            if (Host.AnyRenderers)
            {
                frontEnd.Warm();
                StartTimeline.Mark(StartPhase.Warm);
            }
            Loop(options, stats, frontEnd, watcher);
            return ExitCode.Ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The window's own failure is what gets reported; whatever the preparation found no longer matters.
    private static void Settle(Task preparing) => ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();

    private static bool Open(LaunchOptions options)
    {
        if (!X11Display.CanOpen())
        {
            Console.Error.WriteLine($"hearthwood: the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be opened; run with --headless to play without a window.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        var paced = !options.Uncapped && options.ScreenshotAt == null;
        if (paced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.WindowSize ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("hearthwood: no window could be opened on this display; run with --headless to play without a window.");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(paced ? 60 : 0);
        return true;
    }

    private static void Loop(LaunchOptions options, FrameStats stats, FrontEnd frontEnd, ContentWatcher? watcher)
    {
        // A script given with --input, or the built-in player, plays instead of the mouse and keyboard.
        RaylibInput? live = null;
        if (Host.InputBackend == null) Host.SetInputBackend(live = new RaylibInput());
        else if (Host.InputBackend is IInputRecording { source: null } recorder) recorder.source = live = new RaylibInput();
        var script = Replay.Script;
        var shots = options.ScreenshotAt;
        var frameLimit = FrameLimit(options, script);
        var nextShot = 0;
        var hidden = false;
        long frames = 0;
        using var collector = new BackgroundCollector();
        var lastFrameStart = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            if (frames >= frameLimit || (options.Seconds is { } limit && Time.unscaledTime >= limit - 1e-6)) break;
            var frameStart = Stopwatch.GetTimestamp();
            if (frames > 0) stats.AddFrame(FrameStats.Milliseconds(lastFrameStart, frameStart));
            lastFrameStart = frameStart;

            Host.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var nowHidden = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (nowHidden != hidden)
            {
                hidden = nowHidden;
                if (live != null) live.Suspended = hidden;
                WindowEvents.ReportHidden(hidden);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F5)) Replay.ReloadScene();
            else if (watcher?.TakeSettledChange() == true) Replay.ReloadSavedContent();

            stats.StartFrame();
            var simulationStart = Stopwatch.GetTimestamp();
            // Unpaced, a frame lasts what the fixed clock says (a recording's own steps still rule).
            var step = frames == 0 || shots != null ? Host.DefaultFrameTime : Raylib.GetFrameTime();
            Host.Frame(Replay.BeforeFrame(script, step, windowed: true));
            stats.AddSimulation(simulationStart, Stopwatch.GetTimestamp());
            frontEnd.UpdateAudio(hidden);

            if (shots == null) Draw(frontEnd, stats, collector);
            else if (nextShot < shots.Count && shots[nextShot] == frames)
            {
                collector.StartIfDue();
                Screenshot(ScreenshotAtPath(options, shots[nextShot]), frontEnd);
                nextShot++;
                stats.MarkFirstFrame();
            }
            // Frames that are not drawn still hear from the window, so it stays responsive.
            else
            {
                collector.StartIfDue();
                Raylib.PollInputEvents();
            }
            stats.EndFrame(Time.unscaledTime, SceneManager.activeSceneBuildIndex);
            frames++;
        }

        if (options.Screenshot != null) Screenshot(options.Screenshot, frontEnd);
    }

    private static void Draw(FrontEnd frontEnd, FrameStats stats, BackgroundCollector collector)
    {
        var drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        frontEnd.DrawFrame();
        var uiSent = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        var drawEnd = Stopwatch.GetTimestamp();
        stats.AddDrawing(drawStart, drawEnd);
        stats.SplitDrawing(frontEnd.Scene.ShadowMs, frontEnd.Scene.LitMs, frontEnd.UiMs + FrameStats.Milliseconds(uiSent, drawEnd));
        collector.StartIfDue();
        Raylib.EndDrawing();
        stats.MarkFirstFrame();
    }

    /// <summary>
    /// --frames, else as long as the recording replayed ran, else (pictures of frames of the
    /// built-in player) up to the last frame asked for; a window played by hand runs until closed.
    /// </summary>
    private static long FrameLimit(LaunchOptions options, IInputScript? script)
    {
        if (options.Frames is { } frames) return frames;
        if (options.Seconds != null) return long.MaxValue;
        if (script?.endFrame is { } end) return end;
        return options.ScreenshotAt is { } shots ? shots[^1] + 1L : long.MaxValue;
    }

    /// <summary>NAME-F.png: NAME from --screenshot without its extension, else "screenshot" in the working folder.</summary>
    public static string ScreenshotAtPath(LaunchOptions options, int frame)
    {
        var name = options.Screenshot is { } given ? Path.ChangeExtension(given, null) : "screenshot";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}-{frame}.png");
    }

    /// <summary>Draws the final state once more and saves it as a PNG.</summary>
    public static void Screenshot(string path, FrontEnd frontEnd)
    {
        Raylib.BeginDrawing();
        frontEnd.DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!saved) Log.Error($"Could not save the screenshot to {full}.");
    }

    internal static RColor ToRaylib(Hearthwood.Engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));
}
