using System.Numerics;

namespace Hearthwood.Engine;

/// <summary>
/// A pooled copy of a list, for walking components or children while the hooks it calls change
/// the list, without allocating on every activation.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    // Arrays of this thread's snapshots, kept for good: the shared array pool drops what it has
    // not lent for a while, and a later activation would make it again.
    [ThreadStatic] private static List<T[]>? t_free;

    private readonly T[] _items;

    public ListSnapshot(List<T> source)
    {
        Count = source.Count;
        _items = Take(Count);
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        Array.Clear(_items, 0, Count);
        (t_free ??= new List<T[]>(8)).Add(_items);
    }

    private static T[] Take(int count)
    {
        var free = t_free;
        if (free != null)
            for (var i = free.Count - 1; i >= 0; i--)
            {
                if (free[i].Length < count) continue;
                var found = free[i];
                free.RemoveAt(i);
                return found;
            }
        return new T[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)count))];
    }
}
