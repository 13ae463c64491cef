namespace Hearthwood.Engine;

/// <summary>
/// Runs every tween once per frame (frame step 6) from a pool, so a running game allocates no
/// tween objects once the pool has grown to its working size.
/// </summary>
internal static class TweenManager
{
    private static readonly List<TweenState> Running = new(1024);
    private static readonly Stack<TweenState> Pool = new(1024);

    // A shake's offsets go back here when it ends: any pooled state may run the next shake, and
    // most never shook, so the arrays are kept apart from the states.
    private static readonly Stack<Vector3[]> FreeShakeOffsets = new(64);

    /// <summary>Offsets for a shake of at least this many points: one a finished shake gave back, else a new one.</summary>
    public static Vector3[] ShakeOffsets(int points) =>
        FreeShakeOffsets.Count > 0 && FreeShakeOffsets.Peek().Length >= points ? FreeShakeOffsets.Pop() : new Vector3[points];

    /// <summary>Set when a tween ends, so frames in which none did skip the sweep of the list.</summary>
    internal static bool HasEnded;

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
                state.Release();
                if (state.ShakeOffsets.Length > 0)
                {
                    FreeShakeOffsets.Push(state.ShakeOffsets);
                    state.ShakeOffsets = [];
                }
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
