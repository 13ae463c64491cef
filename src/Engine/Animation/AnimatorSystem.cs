namespace Hearthwood.Engine;

/// <summary>
/// Advances every enabled animator once a frame. Events call game code that may enable or disable
/// animators mid-walk, so a removal leaves a hole that is closed after the walk.
/// </summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator?> Animators = new(64);
    private static int _holes;

    public static int Count => Animators.Count - _holes;

    public static void Register(Animator animator)
    {
        if (animator.Slot >= 0) return;
        animator.Slot = Animators.Count;
        Animators.Add(animator);
    }

    public static void Unregister(Animator animator)
    {
        if (animator.Slot < 0) return;
        Animators[animator.Slot] = null;
        animator.Slot = -1;
        _holes++;
    }

    public static void Advance(float dt)
    {
        // Animators enabled during the walk start on the next frame.
        var count = Animators.Count;
        for (var i = 0; i < count; i++) Animators[i]?.Advance(dt);
        Compact();
    }

    private static void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Animators.Count; read++)
        {
            var a = Animators[read];
            if (a == null) continue;
            a.Slot = write;
            Animators[write++] = a;
        }
        Animators.RemoveRange(write, Animators.Count - write);
        _holes = 0;
    }

    public static void Reset()
    {
        foreach (var a in Animators)
            if (a != null) a.Slot = -1;
        Animators.Clear();
        _holes = 0;
        Animator.ResetReports();
    }
}
