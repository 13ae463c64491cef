namespace Hearthwood.Engine;

/// <summary>
/// Runs every tween once per frame (frame step 6) from a pool, so a running game allocates no
/// tween objects once the pool has grown to its working size.
/// </summary>
internal static class TweenManager
{
    private static readonly List<TweenState> Running = new(1024);
    private static readonly Stack<TweenState> Pool = new(1024);

    // A shake's offsets go back here when it ends, so a pooled tween that shakes for the first time does not make its own.
    private static readonly Stack<Vector3[]> ShakeOffsets = new(64);

    /// <summary>Set when a tween ends, so frames in which none did skip the sweep of the list.</summary>
    internal static bool HasEnded;

    /// <summary>Tweens a level keeps ready: a carried stack settling item by item runs hundreds at once.</summary>
    public const int ReadyCount = 1024;

    /// <summary>Fills the pool up to <see cref="ReadyCount"/> tweens in all, at a scene load, so play does not grow it.</summary>
    public static void KeepReady()
    {
        while (Pool.Count + Running.Count < ReadyCount) Pool.Push(new TweenState());
    }

    public static TweenState Rent(TweenKind kind, Transform? transform, float duration)
    {
        var state = Pool.Count > 0 ? Pool.Pop() : new TweenState();
        state.Begin(kind, transform, duration);
        Running.Add(state);
        return state;
    }

    /// <summary>
    /// Advances the tweens that existed before this frame's step. Tweens started by callbacks
    /// during the step wait for the next frame; killed ones are returned to the pool afterwards.
    /// </summary>
    public static void Advance(float dt)
    {
        var frame = Time.frameCount;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var state = Running[i];
            if (state.Killed || state.CreatedFrame == frame) continue;
            state.Step(dt);
        }
        Compact();
    }

    private static void Compact()
    {
        if (!HasEnded) return;
        HasEnded = false;
        var kept = 0;
        for (var i = 0; i < Running.Count; i++)
        {
            var state = Running[i];
            if (state.Killed)
            {
                if (state.ShakeOffsets.Length > 0)
                {
                    ShakeOffsets.Push(state.ShakeOffsets);
                    state.ShakeOffsets = [];
                }
                state.Release();
                Pool.Push(state);
            }
            else
            {
                if (kept != i) Running[kept] = state;
                kept++;
            }
        }
        if (kept < Running.Count) Running.RemoveRange(kept, Running.Count - kept);
    }

    /// <summary>Room for a shake's offsets, at least the length asked for: one a finished shake gave back when there is one.</summary>
    public static Vector3[] RentShakeOffsets(int length)
    {
        while (ShakeOffsets.TryPop(out var offsets))
            if (offsets.Length >= length) return offsets;
        return new Vector3[length];
    }

    public static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var state in Running)
                if (!state.Killed) n++;
            return n;
        }
    }

    public static int KillAll(Transform target)
    {
        var n = 0;
        foreach (var state in Running)
            if (!state.Killed && state.Transform == target)
            {
                state.Kill();
                n++;
            }
        return n;
    }

    public static void KillAll()
    {
        foreach (var state in Running) state.Kill();
    }

    public static void Reset()
    {
        KillAll();
        Compact();
    }
}
