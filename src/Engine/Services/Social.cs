namespace Hearthwood.Engine;

/// <summary>
/// Stands in for the social service. Initialising completes on a later frame, as a real
/// service's would after its network round trip; the front end reports when the window is
/// hidden (minimised or unfocused) and shown again, and the hide callback hears of it.
/// </summary>
public static class Social
{
    private static readonly List<Action> PendingCompletions = new();
    private static int _initFrame = -1;
    private static Action<bool>? _onHide;

    public static bool isInitialized { get; private set; }

    /// <summary>False while the front end reports the window hidden.</summary>
    public static bool isGameShown { get; private set; } = true;

    /// <summary>App activations reported since start-up.</summary>
    public static int ActivationCount { get; private set; }

    /// <summary>
    /// Initialises the service. <paramref name="onComplete"/> runs at the start of the next frame,
    /// never inside this call; <paramref name="onHide"/> receives whether the game is shown each
    /// time that changes (false while hidden, true when back).
    /// </summary>
    public static void Init(Action? onComplete = null, Action<bool>? onHide = null)
    {
        if (onHide != null) _onHide = onHide;
        if (onComplete != null) PendingCompletions.Add(onComplete);
        _initFrame = Time.frameCount;
    }

    /// <summary>Reports one app activation; ignored with a warning before initialisation completes.</summary>
    public static void ActivateApp()
    {
        if (!isInitialized)
        {
            Log.Warning("Social: app activation before the service was initialised; ignored.");
            return;
        }
        ActivationCount++;
    }

    /// <summary>Called by the front end when the window is minimised or loses focus (true) and when it is back (false).</summary>
    internal static void NotifyHidden(bool hidden)
    {
        var shown = !hidden;
        if (shown == isGameShown) return;
        isGameShown = shown;
        if (_onHide == null) return;
        try { _onHide(shown); }
        catch (Exception e) { Log.Exception(e, "Social hide callback"); }
    }

    /// <summary>Frame step 1: completes an initialisation requested on an earlier frame.</summary>
    internal static void CompletePendingInit()
    {
        if (_initFrame < 0 || Time.frameCount <= _initFrame) return;
        _initFrame = -1;
        isInitialized = true;
        // A completion callback may initialise again; that one completes on the next frame.
        var count = PendingCompletions.Count;
        for (var i = 0; i < count; i++)
        {
            try { PendingCompletions[i](); }
            catch (Exception e) { Log.Exception(e, "Social init callback"); }
        }
        PendingCompletions.RemoveRange(0, count);
    }

    internal static void Reset()
    {
        PendingCompletions.Clear();
        _initFrame = -1;
        _onHide = null;
        isInitialized = false;
        isGameShown = true;
        ActivationCount = 0;
    }
}
