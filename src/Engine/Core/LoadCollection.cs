namespace Hearthwood.Engine;

/// <summary>
/// A level's load leaves its whole new scene as young objects that the collector must move up
/// once. Left to itself the collector does that whenever its budget runs out, as often as not in
/// the middle of the next load, where it then moves two levels' worth at once. So a few frames
/// after each load, once the scene's first frames have made what they make, the young
/// generations are collected on purpose: the scene moves up in an ordinary frame, and the level
/// before it, unloaded by then, is dropped where it lies. Counted in frames, never in time.
/// </summary>
internal static class LoadCollection
{
    /// <summary>Frames after the load's own frame: its starts run in the first, and what they make settles.</summary>
    public const int FramesAfterLoad = 3;

    private static int _framesLeft = -1;
    private static bool _due;

    /// <summary>Set by front ends that play levels; tests and benchmarks leave the collector alone.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Set by a front end that runs the collection itself once it falls due (<see cref="TakeDue"/>), where it costs its frame least.</summary>
    public static bool Deferred { get; set; }

    public static void SceneLoaded()
    {
        if (Enabled) _framesLeft = FramesAfterLoad + 1;
    }

    public static void FrameEnded()
    {
        if (_framesLeft < 0 || --_framesLeft > 0) return;
        _framesLeft = -1;
        if (Deferred) _due = true;
        else GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    /// <summary>Whether a deferred collection fell due since the last ask.</summary>
    public static bool TakeDue()
    {
        var due = _due;
        _due = false;
        return due;
    }

    public static void Reset()
    {
        _framesLeft = -1;
        _due = false;
        Enabled = false;
        Deferred = false;
    }
}
