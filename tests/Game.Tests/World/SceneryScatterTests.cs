/*
 * Tests how a scenery scatterer fills a rectangle with copies of its templates. Each test builds a
 * one-object scene through Scatter, whose optional callback changes the standard settings, and
 * then reads the copies from Placed. Layout turns those copies into plain values, so that two
 * separately loaded fields can be compared item by item.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

public sealed class SceneryScatterTests : GameTestBase
{
    /// <summary>
    /// The edit callback runs last, so it can override any setting made here. The fields are set
    /// while the scene is being built, and the copies are read only after LoadScene returns.
    /// </summary>
    private static SceneryScatter Scatter(int seed, Action<SceneryScatter>? edit = null)
    {
        SceneryScatter scatter = null!;
        LoadScene(s =>
        {
            var field = s.CreateObject("Flowers");
            // Standing the field off the origin makes local and world positions differ: local X 0
            // is world X 5. The tests read local positions.
            field.transform.position = new Vector3(5f, 0f, -3f);
            scatter = field.AddComponent<SceneryScatter>();
            scatter.templates = [Content.Template("FlowerClump"), Content.Template("Rock")];
            scatter.region = new Vector2(20f, 12f);
            scatter.spacing = 1.5f;
            scatter.seed = seed;
            scatter.scaleRange = new Vector2(0.8f, 1.2f);
            edit?.Invoke(scatter);
        });
        return scatter;
    }

    /// <summary>
    /// Keeps the order of Placed, so comparing two layouts also compares the order in which copies
    /// were made.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale)> Layout(SceneryScatter scatter) =>
        scatter.Placed.Select(o => (o.name, o.transform.localPosition, o.transform.localRotation, o.transform.localScale)).ToList();

    [Fact]
    public void Every_sampled_point_gets_one_copy_inside_the_region_no_closer_than_the_spacing()
    {
        var scatter = Scatter(7);
        // The last argument is half the region's diagonal plus one spacing, about 23.32 / 2 + 1.5
        // = 13.16, which reaches past the corners.
        var points = PoissonDiscSampler.GeneratePoints(1.5f, new Vector2(20f, 12f), 30, 7, new Vector2(20f, 12f).Length() / 2f + 1.5f);

        Assert.True(points.Count > 40, $"only {points.Count} points");
        Assert.Equal(points.Count, scatter.Placed.Count);
        Assert.Equal(points.Count, scatter.transform.childCount);
        foreach (var copy in scatter.Placed)
        {
            Assert.Same(scatter.transform, copy.transform.parent);
            var p = copy.transform.localPosition;
            // The region is centred on the object, so 20 by 12 becomes 10 and 6 either way; the
            // region's second number runs along Z.
            Assert.InRange(p.X, -10f, 10f);
            Assert.InRange(p.Z, -6f, 6f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(copy.transform.localScale.Y, 0.8f - 1e-5f, 1.2f + 1e-5f);
        }
        var positions = scatter.Placed.Select(o => o.transform.localPosition).ToList();
        for (var i = 0; i < positions.Count; i++)
            for (var j = i + 1; j < positions.Count; j++)
                Assert.True(Vector3.Distance(positions[i], positions[j]) >= 1.5f - 1e-4f, $"copies {i} and {j} too close");
        Assert.Contains(scatter.Placed, o => o.name.StartsWith("FlowerClump", StringComparison.Ordinal));
        Assert.Contains(scatter.Placed, o => o.name.StartsWith("Rock", StringComparison.Ordinal));
        // The copies are live scenery of the scene: their looks are drawn.
        Assert.All(scatter.Placed, o => Assert.True(o.activeInHierarchy));
        Assert.Contains(Host.Renderers, r => r.transform.parent == scatter.Placed[0].transform);
    }

    [Fact]
    public void A_seed_gives_the_same_field_every_time_whatever_the_generator_held_and_other_seeds_differ()
    {
        // Different generator states before the two equal seeds would expose a layout that
        // depended on them.
        Rng.InitState(123);
        var first = Layout(Scatter(4));
        Rng.InitState(999);
        var again = Layout(Scatter(4));
        var other = Layout(Scatter(5));

        Assert.Equal(first, again);
        Assert.NotEqual(first.Select(c => c.Position), other.Select(c => c.Position));
    }

    [Fact]
    public void Scattering_leaves_the_shared_generator_where_it_was()
    {
        // The expected draw is taken first and the generator rewound, so the last draw matches
        // only if scattering leaves its state unchanged.
        Rng.InitState(42);
        var expected = Rng.Range(0, int.MaxValue);

        Rng.InitState(42);
        Scatter(3);

        Assert.Equal(expected, Rng.Range(0, int.MaxValue));
    }

    [Fact]
    public void Clearings_stay_empty_and_the_rest_of_the_field_is_unchanged()
    {
        var full = Layout(Scatter(9));
        var clearing = new SceneryClearing { center = new Vector2(2f, 1f), size = new Vector2(6f, 4f) };
        var cleared = Layout(Scatter(9, s => s.clearings = [clearing]));

        Assert.NotEmpty(cleared);
        // Shows that the clearing really removed copies; otherwise the comparison below would
        // prove little.
        Assert.True(cleared.Count < full.Count);
        Assert.DoesNotContain(cleared, c => clearing.Contains(new Vector2(c.Position.X, c.Position.Z)));
        var expected = full.Where(c => !clearing.Contains(new Vector2(c.Position.X, c.Position.Z))).ToList();
        // Rotation and scale must match too, so skipping a point must not shift the random values
        // of the points after it.
        Assert.Equal(expected.Select(c => (c.Position, c.Rotation, c.Scale)), cleared.Select(c => (c.Position, c.Rotation, c.Scale)));
    }

    /// <summary>
    /// A zero turns its limit off: the first row caps at 5 with no radius, the second has a radius
    /// and no cap. An expected count of -1 means that only the distance from the centre is checked.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 5)]
    [InlineData(0, 3f, -1)]
    public void A_cap_or_an_acceptance_radius_limits_the_field(int maxCount, float acceptanceRadius, int expected)
    {
        var scatter = Scatter(2, s => { s.maxCount = maxCount; s.acceptanceRadius = acceptanceRadius; });

        if (expected >= 0) Assert.Equal(expected, scatter.Placed.Count);
        else
        {
            Assert.NotEmpty(scatter.Placed);
            Assert.All(scatter.Placed, o => Assert.True(new Vector2(o.transform.localPosition.X, o.transform.localPosition.Z).Length() <= acceptanceRadius + 1e-4f));
        }
    }

    [Fact]
    public void Without_templates_nothing_is_placed()
    {
        var scatter = Scatter(2, s => s.templates = []);

        Assert.Empty(scatter.Placed);
        Assert.Equal(0, scatter.transform.childCount);
    }
}
