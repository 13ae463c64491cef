using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// Finds overlapping collider pairs every fixed step and reports enter, stay and exit. The broad
/// phase keeps the colliders in an array sorted along X and the live pairs between steps. A step
/// looks only at the colliders whose transform or volume changed (transforms and colliders say so
/// when they change): those are moved to their place in the order, and each is tested against the
/// colliders its X span reaches; a pair of two that kept their shapes keeps what it had. With change
/// tracking off, or with a bound that is not a number somewhere, every collider is looked at and
/// the whole array swept, as the reference the kept work must match. Nothing here allocates in a
/// steady state.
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
        // Where its entry is in the sweep array.
        public int Entry;
        // The step in which it last moved, was put in its place in the order, and had its pairs tested.
        public int MovedAt, PlacedAt, TestedAt;
        // It registered since the last step; it waits in the list of colliders to look at.
        public bool Fresh, Noted;
        // Within a step: the trigger flag, and whether the shape version moved on.
        public bool Trigger, Reshaped;
    }

    private struct Contact
    {
        public Collider A, B;
        public int SlotA, SlotB;
        public long Key;
        public int LastStep;
        public bool IsNew;
        public bool Dead;
        // Whether either side's object has a stay hook, as read when no object's components had changed since.
        public bool Stays;
        public int StaysRead;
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

    // What changed since the last step: transforms that moved with colliders on or below them, and
    // the slots of colliders that changed, registered, or sit below such a transform.
    private static Transform[] _notedTransforms = new Transform[64];
    private static int _notedTransformCount;
    private static int[] _notedSlots = new int[64];
    private static int _notedSlotCount;
    // Slots whose shape or trigger flag changed in this step.
    private static int[] _moved = new int[64];
    private static int _movedCount;
    // Pairs that begin in this step, found by the moved colliders' own tests and not yet added.
    private static long[] _pending = new long[16];
    private static int _pendingCount;
    private static bool _collectNew;
    // Entries whose collider left since the last step, entries with a bound that is not a number,
    // and the widest X span any entry has had since the array was last walked whole.
    private static int _leftCount;
    private static int _unorderedCount;
    private static float _widest;
    // The last step had an entry with a bound that is not a number: its sort may have left what
    // follows that entry out of order, and its sweep may have passed over pairs.
    private static bool _sweptUnordered;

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
        _slots[slot] = new SlotState { Transform = c.transform, Version = c.ShapeVersion, Entry = _sweepCount, Fresh = true };
        if (_sweepCount == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
        _sweep[_sweepCount++] = Entry(slot, c, in shape, moved: true);
        Transform.CountColliders(c.transform, 1);
        NoteSlot(slot);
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
        // The slot is handed out again only after the next step drops its entry.
        _colliders[slot] = null;
        _slots[slot].Transform = null;
        c.Slot = -1;
        _leftCount++;
        Transform.CountColliders(c.transform, -1);
    }

    /// <summary>A transform with colliders on or below it moved, or has a pose waiting to be written.</summary>
    public static void NoteMoved(Transform t)
    {
        if (t.contactNoted) return;
        t.contactNoted = true;
        if (_notedTransformCount == _notedTransforms.Length) Array.Resize(ref _notedTransforms, _notedTransforms.Length * 2);
        _notedTransforms[_notedTransformCount++] = t;
    }

    /// <summary>A collider's volume or trigger flag changed.</summary>
    public static void NoteChanged(Collider c)
    {
        if (c.Slot >= 0) NoteSlot(c.Slot);
    }

    private static void NoteSlot(int slot)
    {
        ref var state = ref _slots[slot];
        if (state.Noted) return;
        state.Noted = true;
        if (_notedSlotCount == _notedSlots.Length) Array.Resize(ref _notedSlots, _notedSlots.Length * 2);
        _notedSlots[_notedSlotCount++] = slot;
    }

    public static void Step()
    {
        _step++;
        if (ChangeTracking.enabled)
        {
            RefreshNoted();
            if (_unorderedCount == 0 && !_sweptUnordered)
            {
                PlaceMoved();
                _sortedCount = _sweepCount;
                TestMoved();
            }
            else
            {
                // A bound that is not a number leaves the order around it to its neighbours, and
                // the sweep may pass over pairs that are there: while there is one, and in the
                // step after, every pair is tested, as with nothing kept.
                for (var i = 0; i < _movedCount; i++) TakeBounds(ref _slots[_moved[i]], _moved[i]);
                for (var i = 0; i < _sweepCount; i++) MarkMoved(i);
                SweepAll(anyTrigger: true, anyMoved: true);
            }
        }
        else
        {
            ForgetNotes();
            RefreshEntries(out var anyTrigger, out var anyMoved);
            SweepAll(anyTrigger, anyMoved);
        }
        _sweptUnordered = _unorderedCount > 0;
        KeepUnmovedPairs();
        Dispatch();
        for (var i = 0; i < _movedCount; i++) _sweep[_slots[_moved[i]].Entry].Moved = false;
        _movedCount = 0;
    }

    /// <summary>The whole array sorted again and swept, as every step did before it kept its work.</summary>
    private static void SweepAll(bool anyTrigger, bool anyMoved)
    {
        // With nothing moved or added the entries are still in order (a shape whose edge is not a
        // number always counts as moved), and the sweep would test no pair.
        if (anyMoved) SortByMinX();
        _sortedCount = SortedRunLength();
        for (var i = 0; i < _sweepCount; i++) _slots[_sweep[i].Slot].Entry = i;
        if (anyTrigger && anyMoved) Sweep();
    }

    private static void ForgetNotes()
    {
        for (var i = 0; i < _notedTransformCount; i++) _notedTransforms[i].contactNoted = false;
        Array.Clear(_notedTransforms, 0, _notedTransformCount);
        _notedTransformCount = 0;
        for (var i = 0; i < _notedSlotCount; i++) _slots[_notedSlots[i]].Noted = false;
        _notedSlotCount = 0;
    }

    private static void MarkMoved(int entry)
    {
        ref var e = ref _sweep[entry];
        ref var state = ref _slots[e.Slot];
        if (state.MovedAt == _step) return;
        state.MovedAt = _step;
        e.Moved = true;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = e.Slot;
    }

    /// <summary>
    /// Drops the entries of colliders that left, then brings up to date the colliders that were
    /// noted and marks those whose shape or trigger flag changed. Writing a waiting pose may move
    /// further transforms; they are looked at in the same step.
    /// </summary>
    private static void RefreshNoted()
    {
        if (_leftCount > 0) DropLeft();
        int transforms = 0, slots = 0;
        while (transforms < _notedTransformCount || slots < _notedSlotCount)
        {
            while (transforms < _notedTransformCount)
            {
                var t = _notedTransforms[transforms];
                _notedTransforms[transforms++] = null!;
                t.contactNoted = false;
                NoteBelow(t);
            }
            while (slots < _notedSlotCount) RefreshSlot(_notedSlots[slots++]);
        }
        _notedTransformCount = 0;
        _notedSlotCount = 0;
    }

    // The colliders on the transform's object and below it.
    private static void NoteBelow(Transform t)
    {
        if (t.colliderCount == 0) return;
        var components = t.gameObject.Components;
        var own = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { Slot: >= 0 } c)
            {
                NoteSlot(c.Slot);
                own++;
            }
        // The count is of those here and below: with all of them here, the children hold none.
        if (own == t.colliderCount) return;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) NoteBelow(children[i]);
    }

    private static void RefreshSlot(int slot)
    {
        ref var state = ref _slots[slot];
        state.Noted = false;
        var c = _colliders[slot];
        if (c == null) return;
        c.Refresh();
        ref var entry = ref _sweep[state.Entry];
        var trigger = c.isTrigger;
        var moved = state.Fresh || trigger != entry.Trigger;
        if (c.ShapeVersion != state.Version)
        {
            // A version that moved on may still have come back to the last step's shape; testing
            // its pairs again then finds what they had, so it counts as moved. The bounds are
            // written when the entry is put in its place: until then it sorts by the old ones.
            state.Version = c.ShapeVersion;
            state.Reshaped = true;
            SetOrdered(ref entry, in c.KeptShape);
            moved = true;
        }
        state.Fresh = false;
        entry.Trigger = trigger;
        if (moved) MarkMoved(state.Entry);
    }

    private static void TakeBounds(ref SlotState state, int slot)
    {
        if (!state.Reshaped) return;
        state.Reshaped = false;
        SetBounds(ref _sweep[state.Entry], in _colliders[slot]!.KeptShape);
    }

    /// <summary>Drops the entries of colliders that left, keeping the order of the rest, and frees their slots.</summary>
    private static void DropLeft()
    {
        var sweep = _sweep;
        var write = 0;
        _widest = 0f;
        for (var read = 0; read < _sweepCount; read++)
        {
            ref var entry = ref sweep[read];
            var slot = entry.Slot;
            if (_colliders[slot] == null)
            {
                FreeSlots.Push(slot);
                if (entry.Unordered) _unorderedCount--;
                continue;
            }
            Widen(in entry);
            _slots[slot].Entry = write;
            if (write != read) sweep[write] = entry;
            write++;
        }
        _sweepCount = write;
        _leftCount = 0;
    }

    private static void Widen(in SweepEntry entry)
    {
        var width = entry.MaxX - entry.MinX;
        // Not a number or endless: every entry left of a moved one is then in reach.
        if (!(width <= _widest)) _widest = float.IsFinite(width) ? width : float.PositiveInfinity;
    }

    /// <summary>
    /// Puts each moved entry in its place among the others. The result is the order a stable sort
    /// of the whole array gives (equal left edges keep the order they had): taken in the order they
    /// had, each moved entry goes left past those whose edge is greater, and right past those whose
    /// edge is smaller or equal and that were placed before it in this step.
    /// </summary>
    private static void PlaceMoved()
    {
        var moved = _moved;
        var count = _movedCount;
        for (var i = 1; i < count; i++)
        {
            var slot = moved[i];
            var at = _slots[slot].Entry;
            var j = i - 1;
            while (j >= 0 && _slots[moved[j]].Entry > at)
            {
                moved[j + 1] = moved[j];
                j--;
            }
            moved[j + 1] = slot;
        }
        var sweep = _sweep;
        var last = _sweepCount - 1;
        for (var i = 0; i < count; i++)
        {
            ref var state = ref _slots[moved[i]];
            TakeBounds(ref state, moved[i]);
            var at = state.Entry;
            var key = sweep[at];
            if (at > 0 && sweep[at - 1].MinX > key.MinX)
            {
                do
                {
                    sweep[at] = sweep[at - 1];
                    _slots[sweep[at].Slot].Entry = at;
                    at--;
                } while (at > 0 && sweep[at - 1].MinX > key.MinX);
            }
            else
            {
                while (at < last && (sweep[at + 1].MinX < key.MinX || (sweep[at + 1].MinX == key.MinX && _slots[sweep[at + 1].Slot].PlacedAt == _step)))
                {
                    sweep[at] = sweep[at + 1];
                    _slots[sweep[at].Slot].Entry = at;
                    at++;
                }
            }
            sweep[at] = key;
            state.Entry = at;
            state.PlacedAt = _step;
        }
    }

    /// <summary>
    /// Tests each moved entry against the entries its bounds overlap, as the sweep would, once per
    /// pair: walking out from its own place, left as far as the widest entry could reach it and right
    /// to its own right edge. Pairs that begin are held back: one is added at once; the order of
    /// several is the sweep's, so the whole sweep finds them then.
    /// </summary>
    private static void TestMoved()
    {
        if (_movedCount == 0) return;
        _collectNew = true;
        _pendingCount = 0;
        var sweep = _sweep;
        for (var i = 0; i < _movedCount; i++)
        {
            ref var state = ref _slots[_moved[i]];
            var self = state.Entry;
            ref readonly var e = ref sweep[self];
            var reach = LeftmostReaching(e.MinX);
            for (var k = self - 1; k >= 0 && sweep[k].MinX >= reach; k--) TestAgainst(k, self, in e);
            for (var k = self + 1; k < _sweepCount && sweep[k].MinX <= e.MaxX; k++) TestAgainst(k, self, in e);
            state.TestedAt = _step;
        }
        _collectNew = false;
        if (_pendingCount == 1) Add(_pending[0]);
        else if (_pendingCount > 1) Sweep();
        _pendingCount = 0;
    }

    /// <summary>
    /// A left edge left of which no entry's span reaches the point: the widest span any entry has
    /// had, with a little to spare so that rounding in the widths never cuts off one that reaches.
    /// </summary>
    private static float LeftmostReaching(float x)
    {
        var reach = x - _widest - (MathF.Abs(x) + _widest) * 1e-5f;
        return float.IsFinite(reach) ? reach : float.NegativeInfinity;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TestAgainst(int k, int self, in SweepEntry e)
    {
        ref readonly var o = ref _sweep[k];
        if ((o.MaxX < e.MinX) | (o.MinY > e.MaxY) | (o.MaxY < e.MinY) | (o.MinZ > e.MaxZ) | (o.MaxZ < e.MinZ)) return;
        if (!o.Trigger && !e.Trigger) return;
        if (o.Moved && _slots[o.Slot].TestedAt == _step) return;
        // The shapes go to the narrow phase in the sweep's order, which its rounding may tell apart.
        if (k < self) TestPair(o.Slot, e.Slot);
        else TestPair(e.Slot, o.Slot);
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
                if (entry.Unordered) _unorderedCount--;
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
                state.Reshaped = false;
                ref readonly var shape = ref c.KeptShape;
                SetBounds(ref entry, in shape);
                moved = true;
            }
            moved |= entry.Unordered;
            state.Fresh = false;
            entry.Trigger = trigger;
            anyTrigger |= trigger;
            anyMoved |= moved;
            if (write != read) sweep[write] = entry;
            if (moved)
            {
                state.Entry = write;
                MarkMoved(write);
            }
            write++;
        }
        _sweepCount = write;
        _leftCount = 0;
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
        SetOrdered(ref entry, in shape);
        Widen(in entry);
    }

    private static void SetOrdered(ref SweepEntry entry, in WorldShape shape)
    {
        var unordered = float.IsNaN(shape.Min.X + shape.Min.Y + shape.Min.Z + shape.Max.X + shape.Max.Y + shape.Max.Z);
        if (unordered != entry.Unordered) _unorderedCount += unordered ? 1 : -1;
        entry.Unordered = unordered;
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
            if (!contact.Dead && _slots[contact.SlotA].MovedAt != _step && _slots[contact.SlotB].MovedAt != _step) contact.LastStep = _step;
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
        if (_collectNew)
        {
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_pendingCount++] = key;
            return;
        }
        Add(key);
    }

    private static void Add(long key)
    {
        int slotA = (int)(key >> 32), slotB = (int)key;
        var a = _colliders[slotA]!;
        var b = _colliders[slotB]!;
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount] = new Contact { A = a, B = b, SlotA = slotA, SlotB = slotB, Key = key, LastStep = _step, IsNew = true, StaysRead = SceneObject.componentChanges - 1 };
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
            ref var contact = ref _contacts[i];
            contact.IsNew = false;
            if (contact.Dead || contact.LastStep != _step) continue;
            // Most pairs are scenery and stacked items with no stay hook on either side: known
            // without a look at either object until some object's components change.
            if (contact.StaysRead != SceneObject.componentChanges || !ChangeTracking.enabled)
            {
                contact.Stays = contact.A.gameObject.hasTriggerStay || contact.B.gameObject.hasTriggerStay;
                contact.StaysRead = SceneObject.componentChanges;
            }
            if (contact.Stays) Deliver(i, Hook.Stay);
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
        if (hook == Hook.Stay && ChangeTracking.enabled) StayOn(index, go, other);
        else DeliverFrom(index, go, other, hook, 0);
    }

    /// <summary>
    /// Stays go every step to the few behaviours with the hook among an object's many components:
    /// those are known, and the rest passed over unseen, until the object's components change,
    /// even in one of the calls, from where the walk goes on over every component.
    /// </summary>
    private static void StayOn(int index, SceneObject go, Collider other)
    {
        var hooked = go.stayHookIndices;
        var version = go.componentsVersion;
        var components = go.Components;
        for (var n = 0; n < hooked.Count; n++)
        {
            if (_contacts[index].Dead) return;
            var i = hooked[n];
            var behaviour = components[i].AsBehaviour!;
            if (!behaviour.isActiveAndEnabled) continue;
            try
            {
                behaviour.OnTriggerStay(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, behaviour);
            }
            if (go.componentsVersion != version)
            {
                DeliverFrom(index, go, other, Hook.Stay, i + 1);
                return;
            }
        }
    }

    private static void DeliverFrom(int index, SceneObject go, Collider other, Hook hook, int start)
    {
        var components = go.Components;
        for (var i = start; i < components.Count; i++)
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

    /// <summary>
    /// The first sorted entry whose last bounds may reach right to <paramref name="minX"/>: those
    /// before it end left of it. With <see cref="EntriesStartingBy"/> a query looks only at the
    /// entries whose X span may meet its own.
    /// </summary>
    public static int FirstEntryReaching(float minX)
    {
        var reach = LeftmostReaching(minX);
        int lo = 0, hi = _sortedCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_sweep[mid].MinX < reach) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public static void Reset()
    {
        foreach (var c in _colliders)
            if (c != null)
            {
                c.Slot = -1;
                Transform.CountColliders(c.transform, -1);
            }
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
        ForgetNotes();
        _movedCount = 0;
        _pendingCount = 0;
        _collectNew = false;
        _leftCount = 0;
        _unorderedCount = 0;
        _widest = 0f;
        _sweptUnordered = false;
    }
}
