/*
 * Holds the frame clock as static state: BeginFrame advances it, and between EnterFixedStep and
 * ExitFixedStep deltaTime reads the fixed step instead of the frame's.
 */
namespace Hearthwood.Engine;

/// <summary>The frame clock: scaled and unscaled steps, time scale and the fixed step.</summary>
public static class Time
{
    /// <summary>
    /// Summed as a double so small steps still count after long play; time narrows it only when
    /// read.
    /// </summary>
    private static double _time;
    private static float _deltaTime;
    private static bool _inFixedStep;

    /// <summary>Seconds of scaled time this frame, or the fixed step inside a fixed step.</summary>
    public static float deltaTime => _inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)_time;
    public static double timeAsDouble => _time;
    public static float unscaledTime { get; private set; }
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 0.1f;

    internal static void BeginFrame(float realDelta)
    {
        frameCount++;
        // With the default cap, a 0.5 s stall counts as 0.1 s, and at timeScale 0.5 adds 0.05 s of
        // scaled time.
        unscaledDeltaTime = Math.Clamp(realDelta, 0f, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        _deltaTime = unscaledDeltaTime * Math.Max(timeScale, 0f);
        _time += _deltaTime;
    }

    internal static void EnterFixedStep() => _inFixedStep = true;
    internal static void ExitFixedStep() => _inFixedStep = false;

    /// <summary>
    /// Frame numbers restart, so marks kept from them, like TemplatePool's last ended frame, must
    /// be reset too.
    /// </summary>
    internal static void Reset()
    {
        _time = 0;
        _deltaTime = 0;
        _inFixedStep = false;
        unscaledDeltaTime = 0;
        unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.1f;
    }
}
