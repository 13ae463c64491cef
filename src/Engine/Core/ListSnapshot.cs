using System.Buffers;

namespace Hearthwood.Engine;

/// <summary>
/// A pooled copy of a list, for walking components or children while the hooks it calls change
/// the list, without allocating on every activation.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public ListSnapshot(List<T> source)
    {
        Count = source.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
