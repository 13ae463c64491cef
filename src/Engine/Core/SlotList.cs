namespace Hearthwood.Engine;

/// <summary>
/// An unordered registry of enabled components: adding appends, removing moves the last member
/// into the gap, so both are O(1) and allocate nothing once the list has grown.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _items;

    public SlotList(int capacity = 16) => _items = new List<T>(capacity);

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var slot = item.Slot;
        if (slot < 0) return;
        var last = _items[^1];
        _items[slot] = last;
        last.Slot = slot;
        _items.RemoveAt(_items.Count - 1);
        item.Slot = -1;
    }

    public void Clear()
    {
        foreach (var item in _items) item.Slot = -1;
        _items.Clear();
    }
}
