/*
 * Checks how RandomDistributor turns the sampler's flat points into local positions and then into
 * anchor objects. Place loads a scene with the distributor under a parent and returns before any
 * frame has run. By then the positions exist but the anchors do not; these come with the first
 * step.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

public sealed class RandomDistributorTests : GameTestBase
{
    private static RandomDistributor Place(float height)
    {
        RandomDistributor distributor = null!;
        LoadScene(s =>
        {
            var field = s.CreateObject("Meadow");
            var holder = s.CreateObject("Scatter");
            holder.transform.SetParent(field.transform);
            holder.transform.position = new Vector3(3f, height, -2f);
            distributor = holder.AddComponent<RandomDistributor>();
            distributor.sampleRegion = new Vector2(20f, 10f);
            distributor.radius = 2f;
            distributor.acceptanceRadius = 100f;
            distributor.seed = 11;
        });
        return distributor;
    }

    [Fact]
    public void Points_become_local_positions_centred_on_the_distributor_at_half_its_height()
    {
        var distributor = Place(4f);
        // The same settings as in Place; the 30 samples are not set there, so this also fixes the
        // distributor's default.
        var points = PoissonDiscSampler.GeneratePoints(2f, new Vector2(20f, 10f), 30, 11, 100f);

        Assert.Equal(points.Count, distributor.PoissonPoints3D.Count);
        // The point's X becomes x and its Y becomes z, each less half the region (10 and 5). The
        // height is half the holder's: 4 / 2 = 2. The holder's own x and z play no part.
        for (var i = 0; i < points.Count; i++)
            Assert.Equal(new Vector3(points[i].X - 10f, 2f, points[i].Y - 5f), distributor.PoissonPoints3D[i]);
        Assert.Equal(2f, distributor.PoissonRadius);
        Assert.Equal(100f, distributor.AcceptanceRadius);
    }

    [Fact]
    public void Anchors_appear_at_start_named_after_the_parent_and_a_second_call_adds_another_set()
    {
        var distributor = Place(0f);
        Assert.Empty(distributor.PoissonPointsGO);

        Host.Step(1);

        var anchors = distributor.PoissonPointsGO;
        Assert.Equal(distributor.PoissonPoints3D.Count, anchors.Count);
        Assert.Equal("Meadow__ Pos_0", anchors[0].name);
        Assert.Equal($"Meadow__ Pos_{anchors.Count - 1}", anchors[^1].name);
        for (var i = 0; i < anchors.Count; i++)
        {
            Assert.Same(distributor.transform, anchors[i].transform.parent);
            Assert.Equal(distributor.PoissonPoints3D[i], anchors[i].transform.localPosition);
            Assert.Equal(0f, anchors[i].transform.localPosition.Y);
        }

        var firstSet = anchors.Count;
        // A second call appends and does not clear, and the names start again at 0. The entry at
        // index firstSet is therefore the first of the new set.
        distributor.PopulatePositionGO();
        Assert.Equal(2 * firstSet, distributor.PoissonPointsGO.Count);
        Assert.Equal(2 * firstSet, distributor.transform.childCount);
        Assert.Equal("Meadow__ Pos_0", distributor.PoissonPointsGO[firstSet].name);
    }
}
