using System.Runtime.CompilerServices;
using Hearthwood.Engine;

/// <summary>
/// Even but irregular scatters of 2D points: no two closer than a radius, all within a distance of
/// the rectangle's centre, grown outward from the centre on the shared random generator.
/// </summary>
public static class PoissonDiscSampler
{
    // √2 in single precision: a cell's diagonal equals the radius, so a cell holds at most one point.
    private const float Sqrt2 = 1.4142135f;

    /// <summary>
    /// Points in rectangle coordinates (0..width, 0..depth), in order of acceptance. Reseeds the
    /// shared generator with <paramref name="seed"/>; later draws of the game continue from here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // one long call: compile it optimised at once
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeReject, int seed, float acceptanceRadius)
    {
        Rng.InitState(seed);
        var cellSize = radius / Sqrt2;
        var grid = new PointGrid((int)MathF.Ceiling(sampleRegionSize.X / cellSize), (int)MathF.Ceiling(sampleRegionSize.Y / cellSize));
        var points = new List<Vector2>();
        var centre = sampleRegionSize / 2f;
        var spawnPoints = new SpawnPointOrder(Math.Min(grid.Columns * grid.Rows + 1, 1 << 16));
        spawnPoints.Append();

        var twoRadius = 2f * radius;
        while (spawnPoints.Count > 0)
        {
            var slot = spawnPoints.SlotAt(Rng.Range(0, spawnPoints.Count));
            var spawnCentre = slot == 0 ? centre : points[slot - 1];
            var accepted = false;
            for (var i = 0; i < numSamplesBeforeReject; i++)
            {
                // The angle is drawn before the distance; x follows the sine and y the cosine.
                var angle = Rng.value * MathF.PI * 2f;
                var distance = Rng.Range(radius, twoRadius);
                var (sin, cos) = MathF.SinCos(angle);
                var candidate = spawnCentre + new Vector2(sin, cos) * distance;
                if (!IsValid(candidate, sampleRegionSize, cellSize, radius, grid, acceptanceRadius)) continue;
                points.Add(candidate);
                spawnPoints.Append();
                grid.Set((int)(candidate.X / cellSize), (int)(candidate.Y / cellSize), candidate);
                accepted = true;
                break;
            }
            if (!accepted) spawnPoints.Retire(slot);
        }
        return points;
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
}
