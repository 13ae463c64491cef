using Hearthwood.Engine;

/// <summary>
/// Counts down, in one pass after the frame's updates, the timers of items that are carried or sit
/// on a bench: such an item's own Update has nothing else to do, and dozens of them called every
/// frame cost more than the counting. An item leaves the clock when it is switched off (it updates
/// itself again once it is back on) and is counted once a frame either way.
/// </summary>
internal static class HeldItemClock
{
    private static readonly List<RawMaterial> Items = new(256);

    static HeldItemClock() => UpdatePhase.ended += Tick;

    public static void Keep(RawMaterial item)
    {
        if (item.onClock) return;
        item.onClock = true;
        Items.Add(item);
    }

    private static void Tick()
    {
        var frame = Time.frameCount;
        var dt = Time.deltaTime;
        var kept = 0;
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (!item.Held || !item.isActiveAndEnabled)
            {
                item.onClock = false;
                continue;
            }
            if (item.countdown && item.countedFrame != frame)
            {
                item.destroyTime -= dt;
                item.countedFrame = frame;
            }
            Items[kept++] = item;
        }
        Items.RemoveRange(kept, Items.Count - kept);
    }
}
