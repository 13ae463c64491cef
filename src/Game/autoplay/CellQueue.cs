/// <summary>
/// The route search's open cells, lowest priority first: a four-way heap that moves its entries
/// exactly as the framework's <c>PriorityQueue&lt;int, float&gt;</c> does (the same tree, the same
/// moves up and down, ties broken alike), so every search hands out its cells in the order it did
/// and finds the routes it found. Priorities sit in their own array beside the cells and are
/// compared as plain floats: a search's priorities are sums of finite steps, never NaN.
/// </summary>
internal sealed class CellQueue
{
    private int[] _cells;
    private float[] _priorities;
    private int _count;

    public CellQueue(int capacity)
    {
        _cells = new int[capacity];
        _priorities = new float[capacity];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Enqueue(int cell, float priority)
    {
        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _cells.Length * 2);
            Array.Resize(ref _priorities, _priorities.Length * 2);
        }
        var cells = _cells;
        var priorities = _priorities;
        var at = _count++;
        // Up past every parent it is strictly less than.
        while (at > 0)
        {
            var parent = (at - 1) >> 2;
            var above = priorities[parent];
            if (!(priority < above)) break;
            cells[at] = cells[parent];
            priorities[at] = above;
            at = parent;
        }
        cells[at] = cell;
        priorities[at] = priority;
    }

    public bool TryDequeue(out int cell)
    {
        if (_count == 0)
        {
            cell = 0;
            return false;
        }
        var cells = _cells;
        var priorities = _priorities;
        cell = cells[0];
        var count = --_count;
        if (count == 0) return true;
        // The last entry goes down from the root past every least child it is greater than.
        var moving = cells[count];
        var priority = priorities[count];
        var at = 0;
        int child;
        while ((child = (at << 2) + 1) < count)
        {
            var least = child;
            var leastPriority = priorities[child];
            var end = Math.Min(child + 4, count);
            for (var i = child + 1; i < end; i++)
            {
                var p = priorities[i];
                if (p < leastPriority)
                {
                    least = i;
                    leastPriority = p;
                }
            }
            if (priority <= leastPriority) break;
            cells[at] = cells[least];
            priorities[at] = leastPriority;
            at = least;
        }
        cells[at] = moving;
        priorities[at] = priority;
        return true;
    }
}
