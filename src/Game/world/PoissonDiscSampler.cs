using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hearthwood.Engine;

/// <summary>
/// Even but irregular scatters of 2D points: no two closer than a radius, all within a distance of
/// the rectangle's centre, grown outward from the centre on the shared random generator.
/// </summary>
public static class PoissonDiscSampler
{
    // √2 in single precision: a cell's diagonal equals the radius, so a cell holds at most one point.
    private const float Sqrt2 = 1.4142135f;

    // Candidates drawn ahead at a time around one spawn point: a few vector widths, so that the
    // approximate positions are computed a vector at a time without drawing far past the usual
    // acceptance.
    private const int Batch = 16;

    // Greatest difference between the approximate sine or cosine and the exact one (a test checks it
    // for every draw).
    internal const float SinCosTolerance = 1f / (1 << 18);

    // Beyond this many cells a side, cell indices of neighbouring points may differ by more than the
    // neighbourhood for rounding alone, and every candidate takes the exact path.
    private const int MaxFilteredCells = 1 << 20;

    /// <summary>
    /// Points in rectangle coordinates (0..width, 0..depth), in order of acceptance. Reseeds the
    /// shared generator with <paramref name="seed"/>; later draws of the game continue from here.
    /// </summary>
    /// <remarks>
    /// Most candidates fall plainly close to an accepted point. Each batch of candidates is drawn
    /// ahead from a copy of the generator and placed with a cheap vector sine and cosine; a candidate
    /// whose approximate place is closer to a stored point than the radius by more than the
    /// approximation can move it is rejected at once. Every other candidate is placed exactly and
    /// tested exactly, and the generator is handed back just past the draws actually used, so the
    /// points and the draws are those of drawing and testing one candidate at a time.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // one long call: compile it optimised at once
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeReject, int seed, float acceptanceRadius)
    {
        Rng.InitState(seed);
        // A rectangle without area holds no point, and its grid would have no cell to look in.
        if (!(sampleRegionSize.X > 0f && sampleRegionSize.Y > 0f)) return new List<Vector2>();
        var cellSize = radius / Sqrt2;
        var grid = new PointGrid((int)MathF.Ceiling(sampleRegionSize.X / cellSize), (int)MathF.Ceiling(sampleRegionSize.Y / cellSize));
        var points = new List<Vector2>();
        var centre = sampleRegionSize / 2f;
        var spawnPoints = new SpawnPointOrder(Math.Min(grid.Columns * grid.Rows + 1, 1 << 16));
        spawnPoints.Append();

        var twoRadius = 2f * radius;
        var inverseCellSize = 1f / cellSize;
        // How far an approximate candidate can lie from the exact one: the sine's tolerance over
        // the longest step and the rounding of coordinates as large as the rectangle, with room to spare.
        var coordinateLimit = MathF.Max(sampleRegionSize.X, sampleRegionSize.Y) + twoRadius;
        var slack = 2f * (twoRadius * SinCosTolerance + coordinateLimit / (1 << 22));
        var clearLimit = radius - 3f * slack;
        var clearLimitSquared = clearLimit * clearLimit;
        var filtered = clearLimit > radius / 2f && grid.Columns <= MaxFilteredCells && grid.Rows <= MaxFilteredCells;

        Span<float> turns = stackalloc float[Batch];
        Span<float> distances = stackalloc float[Batch];
        Span<float> roughX = stackalloc float[Batch];
        Span<float> roughY = stackalloc float[Batch];
        Span<int> roughStarts = stackalloc int[Batch];
        Span<RngState> after = stackalloc RngState[Batch];
        var rng = Rng.state;
        while (spawnPoints.Count > 0)
        {
            var slot = spawnPoints.SlotAt(rng.NextRange(0, spawnPoints.Count));
            var spawnCentre = slot == 0 ? centre : points[slot - 1];
            var accepted = false;
            var triesLeft = numSamplesBeforeReject;
            while (triesLeft > 0 && !accepted)
            {
                var count = TakeBatch(ref triesLeft);
                // The angle's draw comes before the distance's; after[i] is the generator past candidate i.
                var ahead = rng;
                for (var i = 0; i < count; i++)
                {
                    turns[i] = ahead.NextValue();
                    distances[i] = ahead.NextRange(radius, twoRadius);
                    after[i] = ahead;
                }
                if (filtered) PlaceRoughly(spawnCentre, turns, distances, grid, inverseCellSize, roughX, roughY, roughStarts);
                rng = ahead;
                for (var i = 0; i < count; i++)
                {
                    if (filtered && grid.HasPointCloserThan(new Vector2(roughX[i], roughY[i]), roughStarts[i], clearLimitSquared)) continue;
                    // x follows the sine and y the cosine.
                    var (sin, cos) = MathF.SinCos(turns[i] * MathF.PI * 2f);
                    var candidate = spawnCentre + new Vector2(sin, cos) * distances[i];
                    if (!IsValid(candidate, sampleRegionSize, cellSize, radius, grid, acceptanceRadius)) continue;
                    points.Add(candidate);
                    spawnPoints.Append();
                    grid.Set((int)(candidate.X / cellSize), (int)(candidate.Y / cellSize), candidate);
                    rng = after[i];
                    accepted = true;
                    break;
                }
            }
            if (!accepted) spawnPoints.Retire(slot);
        }
        Rng.state = rng;
        return points;
    }

    /// <summary>
    /// The next batch of tries out of those left for one spawn point. Counting down what is left,
    /// never up past the budget, a budget near the integer limit ends like any other.
    /// </summary>
    internal static int TakeBatch(ref int triesLeft)
    {
        var count = Math.Min(Batch, triesLeft);
        triesLeft -= count;
        return count;
    }

    /// <summary>
    /// Whether a candidate lies in the rectangle, within the acceptance radius of the centre, and no
    /// closer than the radius to any accepted point of the 5 x 5 cells around its own. A candidate
    /// whose cell index rounds onto the grid's far edge has no cell to live in and is rejected.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float cellSize, float radius, PointGrid grid, float acceptanceRadius)
    {
        if (!(candidate.X >= 0f && candidate.X < sampleRegionSize.X && candidate.Y >= 0f && candidate.Y < sampleRegionSize.Y)) return false;
        if (Vector2.Distance(candidate, sampleRegionSize / 2f) > acceptanceRadius) return false;
        var cellX = (int)(candidate.X / cellSize);
        var cellY = (int)(candidate.Y / cellSize);
        if (cellX >= grid.Columns || cellY >= grid.Rows) return false;
        return !grid.HasPointCloserThan(candidate, cellX, cellY, radius * radius);
    }

    /// <summary>
    /// Approximate candidates around <paramref name="centre"/> for whole vectors of draws, and the
    /// grid neighbourhoods they fall in, clamped onto the grid (the spans are a multiple of the
    /// vector width long; lanes past the batch's end are ignored).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PlaceRoughly(Vector2 centre, ReadOnlySpan<float> turns, ReadOnlySpan<float> distances, PointGrid grid, float inverseCellSize, Span<float> xs, Span<float> ys, Span<int> starts)
    {
        Debug.Assert(turns.Length % Vector<float>.Count == 0, "the vector loads below read whole vectors");
        Debug.Assert(distances.Length >= turns.Length && xs.Length >= turns.Length && ys.Length >= turns.Length && starts.Length >= turns.Length);
        Debug.Assert(grid.Columns > 0 && grid.Rows > 0, "clamping onto an empty grid leaves it");
        var centreX = new Vector<float>(centre.X);
        var centreY = new Vector<float>(centre.Y);
        var inverse = new Vector<float>(inverseCellSize);
        var lastColumn = new Vector<int>(grid.Columns - 1);
        var lastRow = new Vector<int>(grid.Rows - 1);
        for (var i = 0; i < turns.Length; i += Vector<float>.Count)
        {
            var offset = (nuint)i;
            SinCosOfTurn(Vector.LoadUnsafe(ref MemoryMarshal.GetReference(turns), offset), out var sin, out var cos);
            var distance = Vector.LoadUnsafe(ref MemoryMarshal.GetReference(distances), offset);
            var x = centreX + sin * distance;
            var y = centreY + cos * distance;
            x.StoreUnsafe(ref MemoryMarshal.GetReference(xs), offset);
            y.StoreUnsafe(ref MemoryMarshal.GetReference(ys), offset);
            // Any cells will do for a rough rejection, as long as they are on the grid: out-of-range
            // conversions clamp to an edge.
            var column = Vector.Min(Vector.Max(Vector.ConvertToInt32Native(x * inverse), Vector<int>.Zero), lastColumn);
            var row = Vector.Min(Vector.Max(Vector.ConvertToInt32Native(y * inverse), Vector<int>.Zero), lastRow);
            grid.NeighbourhoodStarts(column, row).StoreUnsafe(ref MemoryMarshal.GetReference(starts), offset);
        }
    }

    /// <summary>
    /// Sine and cosine of <paramref name="turns"/> whole turns (0 to 1), within
    /// <see cref="SinCosTolerance"/> of those of the angle turns × π × 2 in single precision.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SinCosOfTurn(Vector<float> turns, out Vector<float> sin, out Vector<float> cos)
    {
        // To the nearest quarter turn, leaving an angle within ±π/4 for short Taylor series.
        var quarters = turns * 4f;
        var nearest = Vector.Round(quarters);
        var theta = (quarters - nearest) * (MathF.PI / 2f);
        var theta2 = theta * theta;
        var s = theta * (Vector<float>.One + theta2 * (new Vector<float>(-1f / 6f) + theta2 * (new Vector<float>(1f / 120f) + theta2 * new Vector<float>(-1f / 5040f))));
        var c = Vector<float>.One + theta2 * (new Vector<float>(-0.5f) + theta2 * (new Vector<float>(1f / 24f) + theta2 * (new Vector<float>(-1f / 720f) + theta2 * new Vector<float>(1f / 40320f))));
        // Quarter q: odd quarters swap sine and cosine; quarters 2 and 3 negate the sine, 1 and 2 the cosine.
        var quarter = Vector.ConvertToInt32(nearest);
        var odd = Vector.Equals(quarter & Vector<int>.One, Vector<int>.One);
        var sineSign = Vector.AsVectorSingle((quarter & new Vector<int>(2)) << 30);
        var cosineSign = Vector.AsVectorSingle(((quarter + Vector<int>.One) & new Vector<int>(2)) << 30);
        sin = Vector.ConditionalSelect(odd, c, s) ^ sineSign;
        cos = Vector.ConditionalSelect(odd, s, c) ^ cosineSign;
    }
}
