using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The sampler's grid: each cell holds the coordinates of the one point in it, or none. Keeping the
/// coordinates in the cells (x and y in two arrays) lets the 5 x 5 neighbourhood test run as a few
/// vector operations over neighbouring memory instead of chasing point indices.
/// </summary>
internal sealed class PointGrid
{
    // Two empty cells of margin on every side: the neighbourhood of any cell stays inside the arrays,
    // and a margin cell answers exactly like a cell outside the grid (no point there).
    private const int Margin = 2;

    // An empty cell is a point at the far end of the float range: its squared distance to any
    // candidate overflows to infinity, so it is never closer than the radius.
    private const float Empty = float.MaxValue;

    private readonly float[] _xs;
    private readonly float[] _ys;
    private readonly int _stride;

    public PointGrid(int columns, int rows)
    {
        Debug.Assert(columns > 0 && rows > 0, "a neighbourhood needs a cell to start from");
        Columns = columns;
        Rows = rows;
        _stride = rows + 2 * Margin;
        // Three spare floats at the end let a wide load start at the last neighbourhood row.
        var length = checked((columns + 2 * Margin) * _stride + 3);
        _xs = GC.AllocateUninitializedArray<float>(length);
        _ys = GC.AllocateUninitializedArray<float>(length);
        _xs.AsSpan().Fill(Empty);
        _ys.AsSpan().Fill(Empty);
    }

    public int Columns { get; }
    public int Rows { get; }

    public void Set(int cellX, int cellY, Vector2 point)
    {
        Debug.Assert(cellX >= 0 && cellX < Columns && cellY >= 0 && cellY < Rows, "a margin cell must stay empty");
        var index = (cellX + Margin) * _stride + cellY + Margin;
        _xs[index] = point.X;
        _ys[index] = point.Y;
    }

    /// <summary>
    /// Whether a point of the cells within two columns and two rows of (cellX, cellY) lies closer
    /// than the radius to the candidate (an equal distance is allowed). The cell must be in the grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasPointCloserThan(Vector2 candidate, int cellX, int cellY, float radiusSquared) =>
        HasPointCloserThan(candidate, NeighbourhoodStart(cellX, cellY), radiusSquared);

    /// <summary>Where the neighbourhood of a cell starts, for <see cref="HasPointCloserThan(Vector2, int, float)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NeighbourhoodStart(int cellX, int cellY) => cellX * _stride + cellY;

    /// <summary>The same start for whole vectors of cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector<int> NeighbourhoodStarts(Vector<int> cellXs, Vector<int> cellYs) => cellXs * new Vector<int>(_stride) + cellYs;

    /// <summary>
    /// <see cref="HasPointCloserThan(Vector2, int, int, float)"/> for a neighbourhood start from
    /// <see cref="NeighbourhoodStart"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasPointCloserThan(Vector2 candidate, int neighbourhoodStart, float radiusSquared)
    {
        // The widest read below ends 4 columns and 7 cells past the start; the last cell's does so
        // inside the spare floats.
        Debug.Assert(neighbourhoodStart >= 0 && neighbourhoodStart + 4 * _stride + 8 <= _xs.Length, "neighbourhood off the grid");
        ref var xs = ref MemoryMarshal.GetArrayDataReference(_xs);
        ref var ys = ref MemoryMarshal.GetArrayDataReference(_ys);
        // The neighbourhood's first margin-shifted cell is (cellX, cellY), then five columns of five.
        var at = (nuint)neighbourhoodStart;
        var stride = (nuint)_stride;
        if (Vector256.IsHardwareAccelerated)
        {
            // Eight cells a load: the column's five and three beyond them. Those extra cells hold real
            // points or nothing, so looking at them never changes the answer.
            var x8 = Vector256.Create(candidate.X);
            var y8 = Vector256.Create(candidate.Y);
            var limit8 = Vector256.Create(radiusSquared);
            var closer8 = Vector256<float>.Zero;
            for (var column = 0; column < 5; column++, at += stride)
            {
                var dx = Vector256.LoadUnsafe(ref xs, at) - x8;
                var dy = Vector256.LoadUnsafe(ref ys, at) - y8;
                closer8 |= Vector256.LessThan(dx * dx + dy * dy, limit8);
            }
            return closer8 != Vector256<float>.Zero;
        }
        var x = Vector128.Create(candidate.X);
        var y = Vector128.Create(candidate.Y);
        var limit = Vector128.Create(radiusSquared);
        var closer = Vector128<float>.Zero;
        for (var column = 0; column < 5; column++, at += stride)
        {
            // Two overlapping runs of four cover the column's five cells.
            var dx = Vector128.LoadUnsafe(ref xs, at) - x;
            var dy = Vector128.LoadUnsafe(ref ys, at) - y;
            closer |= Vector128.LessThan(dx * dx + dy * dy, limit);
            dx = Vector128.LoadUnsafe(ref xs, at + 1) - x;
            dy = Vector128.LoadUnsafe(ref ys, at + 1) - y;
            closer |= Vector128.LessThan(dx * dx + dy * dy, limit);
        }
        return closer != Vector128<float>.Zero;
    }
}
