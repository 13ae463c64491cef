/// <summary>
/// The sampler's list of spawn points, kept in insertion order without shifting on removal.
/// Spawn slot 0 is the centre and slot k is the k-th accepted point, so only which slots are still
/// live needs storing: a Fenwick tree of live counts finds the i-th live slot and retires a slot in
/// O(log n), where removing from a plain list would shift everything after it.
/// </summary>
internal sealed class SpawnPointOrder
{
    private int[] _tree; // 1-based Fenwick tree over slots; capacity is a power of two
    private int _slots;

    public SpawnPointOrder(int capacityHint)
    {
        var capacity = 16;
        while (capacity < capacityHint && capacity < 1 << 30) capacity <<= 1;
        _tree = new int[capacity + 1];
    }

    /// <summary>Number of live spawn points.</summary>
    public int Count { get; private set; }

    /// <summary>Appends a live slot after every slot added so far.</summary>
    public void Append()
    {
        if (_slots == _tree.Length - 1) Grow();
        _slots++;
        Add(_slots, 1);
        Count++;
    }

    /// <summary>The slot of the live spawn point at position <paramref name="index"/> of the list.</summary>
    public int SlotAt(int index)
    {
        var tree = _tree;
        var pos = 0;
        var remaining = index;
        for (var step = tree.Length - 1; step > 0; step >>= 1)
        {
            var next = pos + step;
            if (next < tree.Length && tree[next] <= remaining)
            {
                pos = next;
                remaining -= tree[next];
            }
        }
        return pos; // 0-based slot: the 1-based position after pos
    }

    public void Retire(int slot)
    {
        Add(slot + 1, -1);
        Count--;
    }

    private void Add(int position, int delta)
    {
        var tree = _tree;
        for (var i = position; i < tree.Length; i += i & -i) tree[i] += delta;
    }

    // Doubling keeps every old node's range intact; of the new nodes only the top one covers old
    // slots (all of them), so it starts at the live count and the rest start empty.
    private void Grow()
    {
        var oldCapacity = _tree.Length - 1;
        var grown = new int[oldCapacity * 2 + 1];
        Array.Copy(_tree, grown, _tree.Length);
        grown[oldCapacity * 2] = Count;
        _tree = grown;
    }
}
