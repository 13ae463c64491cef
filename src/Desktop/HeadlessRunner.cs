using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>Runs the game without a window on the fixed clock, as fast as the machine allows.</summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// Without --frames or --seconds a headless run stops at Application.Quit or after this many frames
    /// (ten minutes of game time), and a run to --until-level L after this many for each level before L.
    /// </summary>
    public const int FrameCap = 60 * 60 * 10;

    /// <summary>Frames of the fixed clock in a second of game time.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The most game time a run can last: the engine counts frames in an int.</summary>
    public const double MaxSeconds = (double)int.MaxValue / FramesPerSecond;

    public static void Run(LaunchOptions options, FrameStats stats, Action? afterFrame = null)
    {
        var script = Replay.Script;
        var limit = FrameLimit(options, script?.endFrame);
        for (long frame = 0; frame < limit && !Application.QuitRequested; frame++)
        {
            stats.StartFrame();
            var start = Stopwatch.GetTimestamp();
            Host.Frame(Replay.BeforeFrame(script, Host.DefaultFrameTime, windowed: false));
            stats.AddSimulation(start, Stopwatch.GetTimestamp());
            stats.EndFrame(Time.unscaledTime, SceneManager.activeSceneBuildIndex);
            afterFrame?.Invoke();
        }
        if (options.Frames == null && options.Seconds == null && script?.endFrame == null && !Application.QuitRequested)
            Log.Warning($"Headless run stopped at its cap of {limit} frames; pass --frames or --seconds to choose.");
    }

    /// <summary>
    /// The number of frames a run may last: the smaller of --frames and --seconds, else as many as
    /// the recording it replays ran, else the cap: a run that is to stop at a level gets ten minutes
    /// for each level on the way, so a whole course is not cut off at its second level.
    /// </summary>
    public static long FrameLimit(LaunchOptions options, int? recordedFrames = null)
    {
        long limit = options.Frames ?? long.MaxValue;
        if (options.Seconds is { } s) limit = Math.Min(limit, FramesFor(s));
        if (limit == long.MaxValue && recordedFrames is { } recorded) return recorded;
        if (limit != long.MaxValue) return limit;
        return options.UntilLevel is { } level ? (long)FrameCap * Math.Max(level - 1, 1) : FrameCap;
    }

    /// <summary>
    /// ceil(seconds * 60), counted in whole frames: dividing by the float frame time drifts a frame
    /// short past some 300,000 s. The slack only absorbs the rounding of the product itself.
    /// </summary>
    public static long FramesFor(double seconds) => (long)Math.Ceiling(seconds * FramesPerSecond - 1e-6);
}
