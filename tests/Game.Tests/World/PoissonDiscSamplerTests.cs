/*
 * Checks PoissonDiscSampler, which scatters points at least a radius apart in a rectangle and
 * within an acceptance distance of its centre. One set of regions drives two tests: one checks the
 * spacing and bounds directly, the other compares the result with PlainSampler, a slow reference
 * kept here. The reference must draw random numbers in the same order as the sampler, because both
 * the points and the generator's state afterwards are compared. The remaining tests cover empty
 * regions, batch sizes and repeatability by seed.
 */
using Hearthwood.Engine;

namespace Game.Tests.World;

public sealed class PoissonDiscSamplerTests : GameTestBase
{
    /// <summary>
    /// Each row is radius, width, depth, acceptance radius and seed. An acceptance of 100 exceeds
    /// the half diagonal of its region and cuts nothing, while 12 and 30 do cut: a 40 by 40 region
    /// has a half diagonal of about 28.3.
    /// </summary>
    public static TheoryData<float, float, float, float, int> Regions => new()
    {
        { 1f, 20f, 10f, 100f, 0 },
        { 1f, 40f, 40f, 12f, 7 },
        { 0.37f, 13f, 29f, 100f, -9 },
        { 2.5f, 100f, 60f, 30f, 12345 },
        { 0.7071068f, 9f, 9f, 100f, 5 },
        { 1f, 3f, 50f, 100f, 4 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Points_keep_their_distance_stay_in_the_rectangle_and_near_the_centre(float radius, float width, float depth, float acceptance, int seed)
    {
        var region = new Vector2(width, depth);
        var points = PoissonDiscSampler.GeneratePoints(radius, region, 30, seed, acceptance);

        Assert.NotEmpty(points);
        var centre = region / 2f;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, 0f, depth);
            // InRange accepts its upper bound, so this adds that the far edges are excluded.
            Assert.True(p.X < width && p.Y < depth, $"{p} lies on the far edge");
            Assert.True(Vector2.Distance(p, centre) <= acceptance, $"{p} is beyond the acceptance radius");
            // The centre starts the search but is not itself a point.
            Assert.NotEqual(centre, p);
            // Strictly closer fails; a pair exactly one radius apart is allowed. Squared lengths
            // match the test in PlainSampler.
            for (var j = i + 1; j < points.Count; j++)
                Assert.False(Vector2.DistanceSquared(p, points[j]) < radius * radius, $"{p} and {points[j]} are closer than {radius}");
        }
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void Points_follow_the_draws_of_a_plain_list_and_an_exhaustive_check(float radius, float width, float depth, float acceptance, int seed)
    {
        var region = new Vector2(width, depth);
        var expected = PlainSampler(radius, region, 30, seed, acceptance);
        // The next value drawn after each run shows whether both used up the same number of draws,
        // which equal points alone would not prove.
        var afterPlain = Rng.value;

        var points = PoissonDiscSampler.GeneratePoints(radius, region, 30, seed, acceptance);

        Assert.Equal(expected, points);
        Assert.Equal(afterPlain, Rng.value);
    }

    [Theory]
    [InlineData(0, 1f, 10f)]
    [InlineData(-3, 1f, 10f)]
    [InlineData(30, 1f, 0.99f)]
    [InlineData(30, 2f, 1.5f)]
    public void No_samples_or_an_acceptance_radius_below_the_radius_give_no_points(int samples, float radius, float acceptance)
    {
        // Candidates from the centre lie at least one radius away, so an acceptance radius below
        // that rejects them all.
        Assert.Empty(PoissonDiscSampler.GeneratePoints(radius, new Vector2(20f, 20f), samples, 3, acceptance));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(-10f, 10f)]
    [InlineData(10f, -0.5f)]
    [InlineData(-3f, -3f)]
    [InlineData(float.NaN, 10f)]
    public void A_region_without_area_gives_no_points_and_still_reseeds(float width, float depth)
    {
        var points = PoissonDiscSampler.GeneratePoints(1f, new Vector2(width, depth), 30, 8, 100f);
        // An empty region must still seed the generator and draw nothing, so this draw equals the
        // first one after InitState(8).
        var next = Rng.Range(0, 1_000_000);

        Assert.Empty(points);
        Rng.InitState(8);
        Assert.Equal(Rng.Range(0, 1_000_000), next);
    }

    [Theory]
    [InlineData(int.MaxValue, 16, int.MaxValue - 16)]
    [InlineData(int.MaxValue - 5, 16, int.MaxValue - 21)]
    [InlineData(17, 16, 1)]
    [InlineData(16, 16, 0)]
    [InlineData(3, 3, 0)]
    public void A_batch_of_tries_never_takes_more_than_is_left(int left, int batch, int leftAfter)
    {
        // The batch is 16 or what is left, whichever is smaller, and is subtracted from left: 17
        // gives 16 and leaves 1, 3 gives 3 and leaves 0.
        Assert.Equal(batch, PoissonDiscSampler.TakeBatch(ref left));
        Assert.Equal(leftAfter, left);
    }

    [Fact]
    public void The_batches_of_a_spawn_point_add_up_to_its_budget()
    {
        // Counting up in whole batches, a budget within a batch of the integer limit wrapped the count.
        var left = 35;
        var batches = new List<int>();
        while (left > 0) batches.Add(PoissonDiscSampler.TakeBatch(ref left));
        Assert.Equal([16, 16, 3], batches);
    }

    [Fact]
    public void The_same_seed_gives_the_same_points_and_leaves_the_generator_in_the_same_state()
    {
        var first = PoissonDiscSampler.GeneratePoints(1f, new Vector2(30f, 30f), 30, 42, 15f);
        var nextDraw = Rng.Range(0, 1_000_000);
        // An extra draw moves the generator on, so the second run can match only by reseeding.
        Rng.Range(0, 10);
        var second = PoissonDiscSampler.GeneratePoints(1f, new Vector2(30f, 30f), 30, 42, 15f);

        Assert.Equal(first, second);
        Assert.Equal(nextDraw, Rng.Range(0, 1_000_000));
        Assert.NotEqual(first, PoissonDiscSampler.GeneratePoints(1f, new Vector2(30f, 30f), 30, 43, 15f));
    }

    // The sampler as first written: spawn points in a list that shifts on removal, each candidate
    // checked against every accepted point.
    private static List<Vector2> PlainSampler(float radius, Vector2 region, int samples, int seed, float acceptance)
    {
        Rng.InitState(seed);
        // Dividing by the square root of 2 makes the cell's diagonal equal to the radius.
        var cell = radius / 1.4142135f;
        var columns = (int)MathF.Ceiling(region.X / cell);
        var rows = (int)MathF.Ceiling(region.Y / cell);
        var points = new List<Vector2>();
        var spawns = new List<Vector2> { region / 2f };
        while (spawns.Count > 0)
        {
            var index = Rng.Range(0, spawns.Count);
            var centre = spawns[index];
            var accepted = false;
            for (var i = 0; i < samples && !accepted; i++)
            {
                // Angle first, then distance: a rejected candidate has used both draws as well.
                // Swapping them or testing earlier would shift the later draws and break the
                // comparison.
                var angle = Rng.value * MathF.PI * 2f;
                var distance = Rng.Range(radius, 2f * radius);
                var (sin, cos) = MathF.SinCos(angle);
                var c = centre + new Vector2(sin, cos) * distance;
                if (!(c.X >= 0f && c.X < region.X && c.Y >= 0f && c.Y < region.Y)) continue;
                if (Vector2.Distance(c, region / 2f) > acceptance) continue;
                // Rounding in the division can put a point just inside the edge at index columns
                // or rows, one past the last cell.
                if ((int)(c.X / cell) >= columns || (int)(c.Y / cell) >= rows) continue;
                if (points.Exists(p => Vector2.DistanceSquared(c, p) < radius * radius)) continue;
                points.Add(c);
                spawns.Add(c);
                accepted = true;
            }
            // A spawn point stays in the list after a success and goes once all its samples fail.
            // RemoveAt keeps the order of the rest, which decides what a later random index picks.
            if (!accepted) spawns.RemoveAt(index);
        }
        return points;
    }
}
