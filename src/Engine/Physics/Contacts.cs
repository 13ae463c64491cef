using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// Finds overlapping collider pairs every fixed step and reports enter, stay and exit. The broad
/// phase is a sweep along X over a persistent array kept sorted by insertion sort: between steps
/// few colliders move, so the sort is close to linear. Nothing here allocates in a steady state.
/// </summary>
internal static class Contacts
{
    private struct SweepEntry
    {
        public int Slot;
        public bool Trigger;
        // The shape or the trigger flag differs from the last step's, or the collider is new.
        public bool Moved;
        // A bound is not a number (or the bounds add up to none): the sweep's order around such an
        // edge depends on its neighbours, so its pairs are found afresh every step.
        public bool Unordered;
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    /// <summary>What the step keeps per slot, side by side so one read brings it all.</summary>
    private struct SlotState
    {
        // The collider's transform (an object's transform never changes) and its chain's stamp in this step.
        public Transform? Transform;
        public long Stamp;
        // The collider's shape version as of the last step.
        public int Version;
        // It moved in this step; it registered since the last one.
        public bool Moved, Fresh;
        // Within a step: the trigger flag, and whether the shape version moved on.
        public bool Trigger, Reshaped;
    }

    private struct Contact
    {
        public Collider A, B;
        public long Key;
        public int LastStep;
        public bool IsNew;
        public bool Dead;
    }

    private enum Hook : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private static Collider?[] _colliders = new Collider?[256];
    private static SlotState[] _slots = new SlotState[256];
    private static SweepEntry[] _sweep = new SweepEntry[256];
    private static SweepEntry[] _openTriggers = new SweepEntry[256];
    private static SweepEntry[] _openSolids = new SweepEntry[256];
    private static int _sweepCount;
    // Entries before this index are in order of their left edge (as of the last step); later ones were added since.
    private static int _sortedCount;
    private static int _slotCount;
    private static readonly Stack<int> FreeSlots = new(256);

    private static Contact[] _contacts = new Contact[64];
    private static int _contactCount;
    private static readonly Dictionary<long, int> ContactIndex = new(64);
    private static int _step;

    public static int ContactPairCount => ContactIndex.Count;

    public static void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        var slot = FreeSlots.Count > 0 ? FreeSlots.Pop() : _slotCount++;
        if (slot >= _colliders.Length)
        {
            Array.Resize(ref _colliders, _colliders.Length * 2);
            Array.Resize(ref _slots, _slots.Length * 2);
        }
        _colliders[slot] = c;
        c.Slot = slot;
        c.ContactCount = 0;
        ref readonly var shape = ref c.World;
        _slots[slot] = new SlotState { Transform = c.transform, Version = c.ShapeVersion, Fresh = true };
        if (_sweepCount == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
        _sweep[_sweepCount++] = Entry(slot, c, in shape, moved: true);
    }

    /// <summary>The collider leaves silently: its pairs end without an exit on either side.</summary>
    public static void Unregister(Collider c)
    {
        var slot = c.Slot;
        if (slot < 0) return;
        if (c.ContactCount > 0)
            for (var i = 0; i < _contactCount; i++)
            {
                ref var contact = ref _contacts[i];
                if (!contact.Dead && (contact.A == c || contact.B == c)) End(ref contact);
            }
        // The slot is handed out again only after the next sweep drops its entry.
        _colliders[slot] = null;
        _slots[slot].Transform = null;
        c.Slot = -1;
    }

    public static void Step()
    {
        _step++;
        RefreshEntries(out var anyTrigger, out var anyMoved);
        // With nothing moved or added the entries are still in order (a shape whose edge is not a
        // number always counts as moved), and the sweep would test no pair.
        if (anyMoved) SortByMinX();
        _sortedCount = SortedRunLength();
        if (anyTrigger && anyMoved) Sweep();
        KeepUnmovedPairs();
        Dispatch();
    }

    /// <summary>
    /// Brings every shape up to date and notes which changed, drops entries of colliders that left,
    /// and frees their slots. A collider whose shape version stayed keeps its entry's bounds as they are.
    /// </summary>
    private static void RefreshEntries(out bool anyTrigger, out bool anyMoved)
    {
        // Shapes are brought up to date in slot order rather than the sweep's, and in two walks
        // whose reads do not wait on each other from one collider to the next: first the
        // transforms' stamps, then the colliders' own fields. Most colliders keep their shape, and
        // what a step costs is mostly these reads. Refreshing has no effect beyond the collider.
        var colliders = _colliders;
        var slots = _slots;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (colliders[slot] == null) continue;
            ref var state = ref slots[slot];
            state.Stamp = state.Transform!.chainStamp;
        }
        for (var slot = 0; slot < _slotCount; slot++)
        {
            var c = colliders[slot];
            if (c == null) continue;
            ref var state = ref slots[slot];
            c.Refresh(state.Stamp);
            state.Trigger = c.isTrigger;
            state.Reshaped = c.ShapeVersion != state.Version;
        }
        anyTrigger = anyMoved = false;
        var sweep = _sweep;
        var write = 0;
        for (var read = 0; read < _sweepCount; read++)
        {
            ref var entry = ref sweep[read];
            var slot = entry.Slot;
            var c = colliders[slot];
            if (c == null)
            {
                FreeSlots.Push(slot);
                continue;
            }
            ref var state = ref slots[slot];
            var trigger = state.Trigger;
            var moved = state.Fresh || trigger != entry.Trigger || !ChangeTracking.enabled;
            if (state.Reshaped)
            {
                // A version that moved on may still have come back to the last step's shape; testing
                // its pairs again then finds what they had, so it counts as moved.
                state.Version = c.ShapeVersion;
                ref readonly var shape = ref c.KeptShape;
                SetBounds(ref entry, in shape);
                moved = true;
            }
            moved |= entry.Unordered;
            state.Fresh = false;
            state.Moved = moved;
            entry.Trigger = trigger;
            entry.Moved = moved;
            anyTrigger |= trigger;
            anyMoved |= moved;
            if (write != read) sweep[write] = entry;
            write++;
        }
        _sweepCount = write;
    }

    private static SweepEntry Entry(int slot, Collider c, in WorldShape shape, bool moved)
    {
        var entry = new SweepEntry { Slot = slot, Trigger = c.isTrigger, Moved = moved };
        SetBounds(ref entry, in shape);
        return entry;
    }

    private static void SetBounds(ref SweepEntry entry, in WorldShape shape)
    {
        (entry.MinX, entry.MaxX, entry.MinY, entry.MaxY, entry.MinZ, entry.MaxZ) = (shape.Min.X, shape.Max.X, shape.Min.Y, shape.Max.Y, shape.Min.Z, shape.Max.Z);
        entry.Unordered = float.IsNaN(shape.Min.X + shape.Min.Y + shape.Min.Z + shape.Max.X + shape.Max.Y + shape.Max.Z);
    }

    /// <summary>
    /// Two colliders that both kept their shape keep what they had: the sweep skips testing them,
    /// and a contact between them stays.
    /// </summary>
    private static void KeepUnmovedPairs()
    {
        for (var i = 0; i < _contactCount; i++)
        {
            ref var contact = ref _contacts[i];
            if (!contact.Dead && !_slots[contact.A.Slot].Moved && !_slots[contact.B.Slot].Moved) contact.LastStep = _step;
        }
    }

    // A left edge that is not a number keeps the sort from ordering what follows it.
    private static int SortedRunLength()
    {
        for (var i = 0; i < _sweepCount; i++)
            if (float.IsNaN(_sweep[i].MinX)) return i;
        return _sweepCount;
    }

    private static void SortByMinX()
    {
        var sweep = _sweep;
        for (var i = 1; i < _sweepCount; i++)
        {
            var key = sweep[i];
            var j = i - 1;
            if (sweep[j].MinX <= key.MinX) continue;
            while (j >= 0 && sweep[j].MinX > key.MinX)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = key;
        }
    }

    /// <summary>
    /// Walks the entries in order of their left edge, keeping the triggers and the solids whose
    /// X span is still open. A pair needs a trigger, so a solid is compared with open triggers
    /// only, and two solids never meet: with few triggers among many solids this matters most.
    /// </summary>
    private static void Sweep()
    {
        var sweep = _sweep;
        var openTriggers = 0;
        var openSolids = 0;
        if (_openTriggers.Length < _sweepCount) _openTriggers = new SweepEntry[_sweep.Length];
        if (_openSolids.Length < _sweepCount) _openSolids = new SweepEntry[_sweep.Length];
        for (var i = 0; i < _sweepCount; i++)
        {
            ref readonly var e = ref sweep[i];
            openTriggers = TestOpen(in e, _openTriggers, openTriggers);
            if (e.Trigger)
            {
                openSolids = TestOpen(in e, _openSolids, openSolids);
                _openTriggers[openTriggers++] = e;
            }
            else
            {
                _openSolids[openSolids++] = e;
            }
        }
    }

    /// <summary>Tests an entry against the open ones, dropping those that closed before it; returns the new count.</summary>
    private static int TestOpen(in SweepEntry e, SweepEntry[] open, int count)
    {
        for (var k = 0; k < count; k++)
        {
            if (open[k].MaxX < e.MinX)
            {
                open[k--] = open[--count];
                continue;
            }
            ref readonly var o = ref open[k];
            // Non-short-circuit: these outcomes are close to random, so one branch beats four.
            if ((o.MinY > e.MaxY) | (o.MaxY < e.MinY) | (o.MinZ > e.MaxZ) | (o.MaxZ < e.MinZ)) continue;
            if (!o.Moved && !e.Moved) continue;
            TestPair(o.Slot, e.Slot);
        }
        return count;
    }

    private static void TestPair(int slotA, int slotB)
    {
        var a = _colliders[slotA]!;
        var b = _colliders[slotB]!;
        // Volumes of one object never touch each other.
        if (a.gameObject == b.gameObject) return;
        // Every shape was brought up to date at the start of this step, and no game code has run since.
        if (!NarrowPhase.Overlaps(in a.KeptShape, in b.KeptShape)) return;
        if (slotA > slotB)
        {
            (slotA, slotB) = (slotB, slotA);
            (a, b) = (b, a);
        }
        var key = ((long)slotA << 32) | (uint)slotB;
        if (ContactIndex.TryGetValue(key, out var index))
        {
            _contacts[index].LastStep = _step;
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount] = new Contact { A = a, B = b, Key = key, LastStep = _step, IsNew = true };
        ContactIndex.Add(key, _contactCount);
        _contactCount++;
        a.ContactCount++;
        b.ContactCount++;
    }

    /// <summary>
    /// Enters, then stays (every overlapping pair, in order of first contact), then exits. Game code
    /// may disable or destroy colliders meanwhile: such pairs are marked dead and get no more calls.
    /// </summary>
    private static void Dispatch()
    {
        // Pairs are only added by the sweep, so the array is not reallocated while game code runs.
        var count = _contactCount;
        for (var i = 0; i < count; i++)
            if (_contacts[i].IsNew && !_contacts[i].Dead) Deliver(i, Hook.Enter);
        for (var i = 0; i < count; i++)
        {
            _contacts[i].IsNew = false;
            if (!_contacts[i].Dead && _contacts[i].LastStep == _step) Deliver(i, Hook.Stay);
        }
        for (var i = 0; i < count; i++)
        {
            if (_contacts[i].Dead || _contacts[i].LastStep == _step) continue;
            Deliver(i, Hook.Exit);
            if (!_contacts[i].Dead) End(ref _contacts[i]);
        }
        Compact();
    }

    private static void Deliver(int index, Hook hook)
    {
        var a = _contacts[index].A;
        var b = _contacts[index].B;
        DeliverTo(index, a, b, hook);
        DeliverTo(index, b, a, hook);
    }

    /// <summary>Calls the hook on every enabled behaviour of the collider's own object.</summary>
    private static void DeliverTo(int index, Collider self, Collider other, Hook hook)
    {
        var go = self.gameObject;
        // Most objects in a contact (scenery, stacked items) have no behaviour with the hook at all.
        var any = hook switch
        {
            Hook.Enter => go.hasTriggerEnter,
            Hook.Stay => go.hasTriggerStay,
            _ => go.hasTriggerExit,
        };
        if (!any) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (_contacts[index].Dead) return;
            var behaviour = components[i].AsBehaviour;
            if (behaviour == null) continue;
            var hooks = behaviour.Hooks;
            var has = hook switch
            {
                Hook.Enter => hooks.HasTriggerEnter,
                Hook.Stay => hooks.HasTriggerStay,
                _ => hooks.HasTriggerExit,
            };
            if (!has || !behaviour.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enter: behaviour.OnTriggerEnter(other); break;
                    case Hook.Stay: behaviour.OnTriggerStay(other); break;
                    case Hook.Exit: behaviour.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, behaviour);
            }
        }
    }

    private static void End(ref Contact contact)
    {
        contact.Dead = true;
        ContactIndex.Remove(contact.Key);
        contact.A.ContactCount--;
        contact.B.ContactCount--;
    }

    /// <summary>Drops dead pairs, keeping the order of first contact.</summary>
    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < _contactCount; read++)
        {
            if (_contacts[read].Dead) continue;
            if (write != read)
            {
                _contacts[write] = _contacts[read];
                ContactIndex[_contacts[write].Key] = write;
            }
            write++;
        }
        for (var i = write; i < _contactCount; i++) _contacts[i] = default;
        _contactCount = write;
    }

    /// <summary>Entries of the sweep, for queries: an entry whose collider has left reads null.</summary>
    public static int EntryCount => _sweepCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? ColliderAt(int entry) => _colliders[_sweep[entry].Slot];

    /// <summary>Whether the entry's last bounds come within reach of a ground point (X and Z only), read from the entry alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool BoundsNear(int entry, Vector2 point, float reach)
    {
        ref readonly var e = ref _sweep[entry];
        return !(e.MinX > point.X + reach || e.MaxX < point.X - reach || e.MinZ > point.Y + reach || e.MaxZ < point.Y - reach);
    }

    /// <summary>The entry's last bounds on the ground plane, as <see cref="BoundsNear"/> reads them.</summary>
    public static void GroundExtent(int entry, out float minX, out float maxX, out float minZ, out float maxZ)
    {
        ref readonly var e = ref _sweep[entry];
        (minX, maxX, minZ, maxZ) = (e.MinX, e.MaxX, e.MinZ, e.MaxZ);
    }

    /// <summary>
    /// The entries a query of everything whose last shape begins at or left of <paramref name="maxX"/>
    /// must look at: those before the returned count, and every entry from <see cref="SortedEntryCount"/> on.
    /// </summary>
    public static int EntriesStartingBy(float maxX)
    {
        int lo = 0, hi = _sortedCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_sweep[mid].MinX > maxX) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    public static int SortedEntryCount => _sortedCount;

    public static void Reset()
    {
        foreach (var c in _colliders)
            if (c != null) c.Slot = -1;
        Array.Clear(_colliders);
        Array.Clear(_slots);
        Array.Clear(_contacts);
        _sweepCount = 0;
        _sortedCount = 0;
        _slotCount = 0;
        FreeSlots.Clear();
        _contactCount = 0;
        ContactIndex.Clear();
        _step = 0;
    }
}
