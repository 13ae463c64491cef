using Hearthwood.Engine;

/// <summary>
/// Counts down the timers of items that are carried or sit on a bench, in their stead: such an
/// item's own Update has nothing else to do, and dozens of them touched every frame cost more than
/// the counting. Each frame's step is noted once, and an item's timer is brought up to date in a
/// batch every <see cref="Batch"/> frames, when it is switched off, and before a dump reads it, by
/// the same subtractions in the same order as updating itself every frame would make. A frame
/// counts for an item that is held when the frame's updates end.
/// </summary>
public static class HeldItemClock
{
    private const int Batch = 120;
    private const int Steps = 128;

    private static readonly List<RawMaterial> Items = new(256);
    private static readonly float[] Step = new float[Steps];
    private static int _endedFrame = -1;
    private static int _sinceBatch;

    static HeldItemClock() => UpdatePhase.ended += Tick;

    /// <summary>Takes over the countdown of an item that counted this frame itself.</summary>
    internal static void Keep(RawMaterial item)
    {
        if (item.clockIndex >= 0) return;
        item.owedFrom = Time.frameCount + 1;
        item.clockIndex = Items.Count;
        Items.Add(item);
    }

    /// <summary>An item switched off: its timer is brought up to date and it counts itself once it is back.</summary>
    internal static void Leave(RawMaterial item)
    {
        var at = item.clockIndex;
        if (at < 0) return;
        // Switched off before this frame's updates ended, this frame does not count for it.
        Bring(item, _endedFrame == Time.frameCount ? Time.frameCount : Time.frameCount - 1);
        var last = Items.Count - 1;
        Items[at] = Items[last];
        Items[at].clockIndex = at;
        Items.RemoveAt(last);
        item.clockIndex = -1;
    }

    /// <summary>Brings every held item's timer up to date, for something about to read them.</summary>
    public static void Settle()
    {
        var upTo = _endedFrame == Time.frameCount ? Time.frameCount : Time.frameCount - 1;
        for (var i = 0; i < Items.Count; i++) Bring(Items[i], upTo);
        _sinceBatch = 0;
    }

    private static void Tick()
    {
        _endedFrame = Time.frameCount;
        Step[_endedFrame % Steps] = Time.deltaTime;
        // The oldest step owed stays within the noted ones.
        if (++_sinceBatch >= Batch) Settle();
    }

    private static void Bring(RawMaterial item, int upTo)
    {
        var t = item.destroyTime;
        for (var f = item.owedFrom; f <= upTo; f++) t -= Step[f % Steps];
        item.destroyTime = t;
        item.owedFrom = Math.Max(item.owedFrom, upTo + 1);
    }
}
