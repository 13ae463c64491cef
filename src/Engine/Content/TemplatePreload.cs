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

    /// <summary>Queues every template of the content, those the build list's scenes name first.</summary>
    public static void Start()
    {
        Pending.Clear();
        foreach (var name in Content.TemplatesInBuildOrder()) Pending.Enqueue(name);
    }

    public static int PendingCount => Pending.Count;

    public static void FrameEnded()
    {
        // Those built already (by a load or an earlier preload) cost nothing and do not use up the frame.
        while (Pending.TryDequeue(out var name))
            if (Content.Preload(name)) return;
    }

    public static void Reset() => Pending.Clear();
}
