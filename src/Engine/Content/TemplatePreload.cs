namespace Hearthwood.Engine;

/// <summary>
/// Builds templates ahead of their first use, one a frame at a frame's end, so a level's first
/// load finds them built and copies them rather than reading them in its own frame. Counted in
/// frames, never in time, and a template comes out the same whenever it is built, so a run
/// plays the same with or without this.
/// </summary>
internal static class TemplatePreload
{
    private static readonly Queue<string> Pending = new();
    private static bool _unordered;

    /// <summary>Queues every template of the content, those the build list's scenes name first, from the next frame's end on.</summary>
    public static void Start()
    {
        Pending.Clear();
        _unordered = true;
    }

    public static int PendingCount
    {
        get
        {
            Order();
            return Pending.Count;
        }
    }

    public static void FrameEnded()
    {
        Order();
        // Those built already (by a load or an earlier preload) cost nothing and do not use up the frame.
        while (Pending.TryDequeue(out var name))
            if (Content.Preload(name)) return;
    }

    public static void Reset()
    {
        Pending.Clear();
        _unordered = false;
    }

    // Worked out when first needed rather than at the start: the order reads every scene file,
    // which by the first frame's end the worker has parsed, and which the start would otherwise
    // parse a second time on the main thread, ahead of its first load.
    private static void Order()
    {
        if (!_unordered) return;
        _unordered = false;
        foreach (var name in Content.TemplatesInBuildOrder()) Pending.Enqueue(name);
    }
}
