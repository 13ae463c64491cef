/// <summary>
/// The open cells of a route search, cheapest first: a four-ary heap of cells and their costs that
/// moves its entries exactly as the framework's priority queue does, so cells of equal cost come out
/// in the same order and routes stay the same, without its comparer and tuple copies on every step.
/// </summary>
internal sealed class RouteQueue
{
    private int[] _cells = new int[64];
    private float[] _costs = new float[64];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Enqueue(int cell, float cost)
    {
        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _count * 2);
            Array.Resize(ref _costs, _count * 2);
        }
        // Up from the new last place while cheaper than the parent.
        var at = _count++;
        while (at > 0)
        {
            var parent = (at - 1) >> 2;
            if (cost.CompareTo(_costs[parent]) >= 0) break;
            _cells[at] = _cells[parent];
            _costs[at] = _costs[parent];
            at = parent;
        }
        _cells[at] = cell;
        _costs[at] = cost;
    }

    public bool TryDequeue(out int cell, out float cost)
    {
        if (_count == 0)
        {
            cell = 0;
            cost = 0f;
            return false;
        }
        cell = _cells[0];
        cost = _costs[0];
        var last = --_count;
        if (last > 0) SiftDown(_cells[last], _costs[last]);
        return true;
    }

    // The last entry goes down from the root, past the cheapest of each four children it is dearer than.
    private void SiftDown(int cell, float cost)
    {
        var at = 0;
        int child;
        while ((child = (at << 2) + 1) < _count)
        {
            var least = child;
            var leastCost = _costs[child];
            var end = Math.Min(child + 4, _count);
            while (++child < end)
                if (_costs[child].CompareTo(leastCost) < 0)
                {
                    least = child;
                    leastCost = _costs[child];
                }
            if (cost.CompareTo(leastCost) <= 0) break;
            _cells[at] = _cells[least];
            _costs[at] = leastCost;
            at = least;
        }
        _cells[at] = cell;
        _costs[at] = cost;
    }
}
