/*
 * Drives the Start, Update and LateUpdate hooks of running behaviours. A behaviour that becomes
 * running is queued for Start first, and RunPendingStarts then registers it for the frame lists;
 * one that has already started registers directly. Each behaviour holds its own index into the
 * lists, so removal writes null there without a search. Compact moves entries and rewrites those
 * indices, so it must run only when no list is being walked.
 */
namespace Hearthwood.Engine;

/// <summary>
/// Keeps the behaviours that run each frame. Lists keep their order; removal leaves a hole that the
/// end of the frame closes, so hooks may enable and disable behaviours while a list is walked.
/// </summary>
internal static class BehaviourRunner
{
    private static readonly List<Behaviour?> Updaters = new(1024);
    private static readonly List<Behaviour?> LateUpdaters = new(256);
    private static readonly List<Behaviour> PendingStarts = new(256);
    private static int _holes;

    public static void QueueStart(Behaviour b)
    {
        if (b.StartQueued) return;
        b.StartQueued = true;
        PendingStarts.Add(b);
    }

    public static void Register(Behaviour b)
    {
        // A behaviour that pauses its Update inside Start has no slot yet, so the paused test is
        // what keeps it out here.
        if (b.Hooks.HasUpdate && b.UpdateSlot < 0 && !b.UpdatePaused) { b.UpdateSlot = Updaters.Count; Updaters.Add(b); }
        if (b.Hooks.HasLateUpdate && b.LateUpdateSlot < 0) { b.LateUpdateSlot = LateUpdaters.Count; LateUpdaters.Add(b); }
    }

    public static void Unregister(Behaviour b)
    {
        RemoveUpdater(b);
        if (b.LateUpdateSlot >= 0) { LateUpdaters[b.LateUpdateSlot] = null; b.LateUpdateSlot = -1; _holes++; }
    }

    public static void RemoveUpdater(Behaviour b)
    {
        if (b.UpdateSlot < 0) return;
        Updaters[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        _holes++;
    }

    /// <summary>Runs every pending start hook, including those of objects that earlier starts created.</summary>
    public static void RunPendingStarts()
    {
        // Count is read again on each pass, so starts queued by a Start run in this same loop.
        for (var i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            // Cleared before the skip below, so a behaviour disabled now can queue again when
            // enabled.
            b.StartQueued = false;
            if (b.Started || !b.isActiveAndEnabled || b.IsDestroyed) continue;
            // Set before the hook, so disabling and enabling inside Start registers directly
            // instead of queueing a second Start.
            b.Started = true;
            if (b.Hooks.HasStart)
            {
                try { b.Start(); }
                catch (Exception e) { Log.Exception(e, b); }
            }
            if (b.isActiveAndEnabled) Register(b);
        }
        PendingStarts.Clear();
    }

    public static void RunUpdate()
    {
        // Fixed before the walk: with 3 entries, one registered meanwhile takes slot 3 and first
        // updates next frame.
        var count = Updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = Updaters[i];
            if (b == null) continue;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
        UpdatePhase.End();
    }

    public static void RunLateUpdate()
    {
        var count = LateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = LateUpdaters[i];
            if (b == null) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }

    /// <summary>Closes the holes left by removals, keeping order; only runs when there are holes.</summary>
    public static void Compact()
    {
        if (_holes == 0) return;
        CompactList(Updaters, static (b, i) => b.UpdateSlot = i);
        CompactList(LateUpdaters, static (b, i) => b.LateUpdateSlot = i);
        _holes = 0;
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            // [A, null, C] becomes [A, C]: C moves to slot 1 and the tail from 2 is cut.
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    public static void Reset()
    {
        Updaters.Clear();
        LateUpdaters.Clear();
        PendingStarts.Clear();
        _holes = 0;
    }
}
