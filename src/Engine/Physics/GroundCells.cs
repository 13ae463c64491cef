namespace Hearthwood.Engine;

/// <summary>
/// Ground queries for a whole grid of cells at once, for maps drawn over a level: each solid is
/// laid over the cells within its reach, instead of every cell asking about every solid. The
/// answers are those of <see cref="Physics.GroundCircleBlocked"/> at each cell's centre, exactly.
/// A cell (x, z) is index z * width + x, its centre origin + ((x + 0.5) * cellSize, (z + 0.5) * cellSize).
/// </summary>
public static class GroundCells
{
    /// <summary>Sets each cell where a walker of this radius on the cell's centre would overlap a solid's footprint; clears the others.</summary>
    public static void Blocked(Vector2 origin, float cellSize, int width, int depth, float radius, float feetY, float height, Transform? ignore, Span<bool> blocked)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blocked.Length, width * depth, nameof(blocked));
        blocked[..(width * depth)].Clear();
        for (var i = 0; i < Contacts.EntryCount; i++)
        {
            var c = Contacts.ColliderAt(i);
            if (c == null || c.isTrigger || (ignore != null && Physics.IsSelfOrBelow(c.transform, ignore))) continue;
            c.ComputeWorld(out var shape);
            if (!GroundFootprint.Spans(in shape, feetY, height)) continue;
            Contacts.GroundExtent(i, out var minX, out var maxX, out var minZ, out var maxZ);
            // A cell more on each side than the reach, so rounding never leaves one out; the entry's own test decides.
            var x0 = CellAt(minX - radius - origin.X, cellSize, width) - 1;
            var x1 = CellAt(maxX + radius - origin.X, cellSize, width) + 1;
            var z0 = CellAt(minZ - radius - origin.Y, cellSize, depth) - 1;
            var z1 = CellAt(maxZ + radius - origin.Y, cellSize, depth) + 1;
            // Bounds that are not numbers are near every point, as the entry's test reads them.
            if (!(minX <= maxX && minZ <= maxZ)) (x0, x1, z0, z1) = (0, width - 1, 0, depth - 1);
            for (var z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                var cell = z * width + x;
                if (blocked[cell]) continue;
                var p = new Vector2(origin.X + (x + 0.5f) * cellSize, origin.Y + (z + 0.5f) * cellSize);
                if (Contacts.BoundsNear(i, p, radius) && GroundFootprint.Penetration(in shape, p, radius, out _, out _)) blocked[cell] = true;
            }
        }
    }

    // Clamped as a float first, so far or endless bounds give an edge cell rather than an overflow.
    private static int CellAt(float offset, float cellSize, int count) => (int)Math.Clamp(MathF.Floor(offset / cellSize), -1f, count);

    /// <summary>
    /// Writes down everything the ground queries read of the solids, except those on <paramref name="ignore"/>
    /// or below it: each one's collider, its last bounds and its shape as it stands, bit for bit. Two
    /// moments that write the same answer every ground query alike.
    /// </summary>
    public static void AppendSolids(Transform? ignore, List<int> bits, List<Collider> solids)
    {
        ArgumentNullException.ThrowIfNull(bits);
        ArgumentNullException.ThrowIfNull(solids);
        for (var i = 0; i < Contacts.EntryCount; i++)
        {
            var c = Contacts.ColliderAt(i);
            if (c == null || c.isTrigger || (ignore != null && Physics.IsSelfOrBelow(c.transform, ignore))) continue;
            solids.Add(c);
            Contacts.GroundExtent(i, out var minX, out var maxX, out var minZ, out var maxZ);
            Append(bits, minX, maxX, minZ, maxZ);
            c.ComputeWorld(out var shape);
            AppendShape(bits, in shape);
        }
    }

    /// <summary>Writes down a collider as queries of its volume read it: whether it is on, a trigger, and its shape, bit for bit.</summary>
    public static void AppendState(Collider collider, List<int> bits)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(bits);
        bits.Add((collider.isActiveAndEnabled ? 1 : 0) + (collider.isTrigger ? 2 : 0));
        collider.ComputeWorld(out var shape);
        AppendShape(bits, in shape);
    }

    private static void AppendShape(List<int> bits, in WorldShape s)
    {
        bits.Add((int)s.Kind);
        Append(bits, s.Center);
        Append(bits, s.AxisX);
        Append(bits, s.AxisY);
        Append(bits, s.AxisZ);
        Append(bits, s.Half);
        Append(bits, s.Min);
        Append(bits, s.Max);
        Append(bits, s.Radius);
    }

    private static void Append(List<int> bits, Vector3 v) => Append(bits, v.X, v.Y, v.Z);

    private static void Append(List<int> bits, params ReadOnlySpan<float> values)
    {
        foreach (var v in values) bits.Add(BitConverter.SingleToInt32Bits(v));
    }
}
