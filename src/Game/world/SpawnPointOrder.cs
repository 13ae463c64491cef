using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

/// <summary>
/// The sampler's list of spawn points, kept in insertion order without shifting on removal.
/// Spawn slot 0 is the centre and slot k is the k-th accepted point, so only which slots are still
/// live needs storing: one bit per slot, and a Fenwick tree of live counts per 64-slot word finds
/// the i-th live slot and retires a slot in O(log n), where removing from a plain list would shift
/// everything after it. Counting words rather than slots keeps the tree 64 times smaller, so its
/// walk stays in the nearest caches.
/// </summary>
internal sealed class SpawnPointOrder
{
    private ulong[] _live; // bit s of word s / 64: slot s is live
    private int[] _tree;   // 1-based Fenwick tree over words; its capacity is a power of two
    private int _slots;

    public SpawnPointOrder(int capacityHint)
    {
        var words = 16;
        while (words * 64 < capacityHint && words < 1 << 24) words <<= 1;
        _live = new ulong[words];
        _tree = new int[words + 1];
    }

    /// <summary>Number of live spawn points.</summary>
    public int Count { get; private set; }

    /// <summary>Appends a live slot after every slot added so far.</summary>
    public void Append()
    {
        var word = _slots >> 6;
        if (word == _live.Length) Grow();
        _live[word] |= 1UL << _slots;
        Add(word + 1, 1);
        _slots++;
        Count++;
    }

    /// <summary>The slot of the live spawn point at position <paramref name="index"/> of the list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SlotAt(int index)
    {
        var tree = _tree;
        var pos = 0;
        var remaining = index;
        // Branch-free descent: which way each step goes is as random as the index, so a branch on it
        // would be mispredicted half the time.
        for (var step = (tree.Length - 1) >> 1; step > 0; step >>= 1)
        {
            var count = tree[pos + step];
            var take = ~((remaining - count) >> 31); // all ones when count <= remaining
            pos += step & take;
            remaining -= count & take;
        }
        // pos words hold fewer live slots than index + 1; the slot is the remaining-th live bit of word pos.
        return (pos << 6) + NthSetBit(_live[pos], remaining);
    }

    public void Retire(int slot)
    {
        _live[slot >> 6] &= ~(1UL << slot);
        Add((slot >> 6) + 1, -1);
        Count--;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int NthSetBit(ulong word, int n)
    {
        if (Bmi2.X64.IsSupported) return BitOperations.TrailingZeroCount(Bmi2.X64.ParallelBitDeposit(1UL << n, word));
        for (; n > 0; n--) word &= word - 1;
        return BitOperations.TrailingZeroCount(word);
    }

    private void Add(int position, int delta)
    {
        var tree = _tree;
        for (var i = position; i < tree.Length; i += i & -i) tree[i] += delta;
    }

    // Doubling keeps every old node's range intact; of the new nodes only the top one covers old
    // words (all of them), so it starts at the live count and the rest start empty.
    private void Grow()
    {
        var oldCapacity = _live.Length;
        Array.Resize(ref _live, oldCapacity * 2);
        var grown = new int[oldCapacity * 2 + 1];
        Array.Copy(_tree, grown, _tree.Length);
        grown[oldCapacity * 2] = Count;
        _tree = grown;
    }
}
