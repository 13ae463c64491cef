/*
 * Checks the ray, overlap and ground circle queries against scenes small enough to work out by
 * hand. The ray and overlap tests run no step, so those queries must see volumes as they stand at
 * the call. The ground circle tests do run steps, because they cover both colliders already sorted
 * by a step and ones added or resized around it.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Collisions;

public sealed class QueryTests : PhysicsTestBase
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_with_its_point_and_normal()
    {
        // The farther box is made first, so returning the first hit found instead of the nearest
        // would fail.
        Box("far", new Vector3(0, 0, 10), new Vector3(2, 2, 2), trigger: false);
        var near = Sphere("near", new Vector3(0, 0, 5), 1f, trigger: true);
        Box("aside", new Vector3(5, 0, 2), Vector3.One, trigger: false);

        var hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info);

        Assert.True(hit);
        Assert.Same(near, info.collider);
        // The sphere's centre is 5 away and its radius is 1, so the ray enters at 4.
        Assert.Equal(4f, info.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
    }

    /// <summary>
    /// The trigger's surface lies at 4 and the wall behind it. Length 100 reaches the trigger, or
    /// the wall when triggers are left out, while 3.5 ends before either.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, "trigger")]
    [InlineData(false, 100f, "wall")]
    [InlineData(true, 3.5f, null)]
    public void A_ray_obeys_its_length_and_the_trigger_switch(bool includeTriggers, float maxDistance, string? expected)
    {
        Sphere("trigger", new Vector3(0, 0, 5), 1f, trigger: true);
        Box("wall", new Vector3(0, 0, 8), new Vector3(4, 4, 1), trigger: false, yaw: 30f);

        var hit = Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, maxDistance, includeTriggers);

        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, info.collider.name);
    }

    [Fact]
    public void A_ray_from_inside_a_volume_passes_through_it_to_what_lies_beyond()
    {
        // The ray starts at the centre of this sphere, and its way out at distance 3 must not
        // count as a hit. The first hit is the top face of the box, at y = -9.5.
        Sphere("around", Vector3.Zero, 3f, trigger: true);
        var beyond = Box("beyond", new Vector3(0, -10, 0), new Vector3(4, 1, 4), trigger: false);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitY), out var info));
        Assert.Same(beyond, info.collider);
        Assert.Equal(Vector3.UnitY, info.normal);
    }

    [Fact]
    public void A_ray_sees_switched_off_volumes_no_more_and_moved_ones_where_they_are_now()
    {
        var a = Sphere("a", new Vector3(0, 0, 5), 1f, trigger: false);
        var b = Sphere("b", new Vector3(0, 0, 9), 1f, trigger: false);
        // Both changes come right before the ray with no step between. A stale view would hit a at
        // 4 or b at 8, where the right answer is b at 20 - 1 = 19.
        a.enabled = false;
        b.transform.position = new Vector3(0, 0, 20);

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info));
        Assert.Same(b, info.collider);
        Assert.Equal(19f, info.distance, 4);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        Sphere("c", new Vector3(0, 0, 9), 1f, trigger: false);
        Sphere("a", new Vector3(0, 0, 3), 1f, trigger: true);
        Box("b", new Vector3(0, 0, 6), Vector3.One, trigger: false);
        var hits = new List<RaycastHit>();

        // The direction has length 2, yet distances must come out in world units: 3 - 1 = 2, 6 -
        // 0.5 = 5.5 and 9 - 1 = 8. The volumes were made out of order, so the list must really be
        // sorted.
        var count = Physics.RaycastAll(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), hits);

        Assert.Equal(3, count);
        Assert.Equal(["a", "b", "c"], hits.Select(h => h.collider.name));
        Assert.Equal([2f, 5.5f, 8f], hits.Select(h => MathF.Round(h.distance, 4)));
    }

    [Fact]
    public void Overlap_sphere_finds_what_touches_it()
    {
        // The query radius is 2. This sphere's near side is at 2.9 - 1 = 1.9, the next one's at
        // 2.1, and the box's face at 2.4 - 0.5 = 1.9.
        Sphere("touching", new Vector3(2.9f, 0, 0), 1f, trigger: false);
        Sphere("apart", new Vector3(3.1f, 0, 0), 1f, trigger: false);
        Box("box", new Vector3(0, 0, 2.4f), Vector3.One, trigger: true);
        var found = new List<Collider>();

        Physics.OverlapSphere(Vector3.Zero, 2f, found);
        Assert.Equal(["touching", "box"], found.Select(c => c.name));

        // The same list is passed again without clearing it, so the query must replace the old
        // results and not add to them.
        Physics.OverlapSphere(Vector3.Zero, 2f, found, includeTriggers: false);
        Assert.Equal(["touching"], found.Select(c => c.name));
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // inside the wall
    [InlineData(0f, 1.3f, true)]      // the circle reaches over the wall's side
    [InlineData(0f, 1.7f, false)]     // clear of it
    [InlineData(6f, 0f, false)]       // beside the kerb: too low to block
    [InlineData(0f, -6f, false)]      // under the bridge: above the walker's head
    [InlineData(3f, 3f, false)]       // a trigger never blocks
    public void A_ground_circle_is_blocked_only_by_solids_in_its_height_span(float x, float z, bool blocked)
    {
        // The wall's side is at z = 1, so a circle of radius 0.5 reaches it from 1.3 but not from
        // 1.7. The kerb's top is at 0.2, just above the feet, and the bridge's underside at 2.75,
        // above the height of 2.
        Box("wall", new Vector3(0, 1, 0), new Vector3(4, 2, 2), trigger: false, yaw: 0f);
        Box("kerb", new Vector3(6, 0.1f, 0), new Vector3(2, 0.2f, 2), trigger: false);
        Box("bridge", new Vector3(0, 3, -6), new Vector3(4, 0.5f, 4), trigger: false);
        Sphere("zone", new Vector3(3, 0, 3), 1.5f, trigger: true);
        FixedStep();

        Assert.Equal(blocked, Physics.GroundCircleBlocked(new Vector2(x, z), 0.5f, feetY: 0f, height: 2f));
    }

    /// <summary>A wall that begins far left, among short boxes between it and the circle, and that grew to that length in play.</summary>
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20.2f, true)]
    [InlineData(20.4f, false)]
    public void A_long_wall_blocks_at_its_far_end_as_well(float x, bool blocked)
    {
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(2, 2, 1), trigger: false);
        // The posts reach no nearer than z = 3.75, so they can't block the circle at z = 0. They
        // only fill the order between the wall's left edge and the circle.
        for (var i = 0; i < 40; i++) Box($"post{i}", new Vector3(-19.5f + i, 1, 4), new Vector3(0.5f, 2, 0.5f), trigger: false);
        FixedStep();
        // Growing moves the left edge from -1 to -20, ahead of the posts, and the right end to 20.
        // With radius 0.3 the circle still touches from 20.2 but not from 20.4.
        wall.size = new Vector3(40, 2, 1);
        FixedStep();

        Assert.Equal(blocked, Physics.GroundCircleBlocked(new Vector2(x, 0f), 0.3f, feetY: 0f, height: 2f));
    }

    [Fact]
    public void A_ground_circle_sees_solids_added_since_the_last_step_as_well_as_sorted_ones()
    {
        // Boxes on either side of a step: those before it are in the sweep's order, the rest are not yet.
        var boxes = new List<(float X, float Z)>();
        for (var i = 0; i < 60; i++)
        {
            // Boxes 0 to 29 exist when the step runs; 30 to 59 come after it, and no further step
            // follows.
            if (i == 30) FixedStep();
            var at = (X: Rng.Range(-30f, 30f), Z: Rng.Range(-3f, 3f));
            boxes.Add(at);
            Box($"box{i}", new Vector3(at.X, 1, at.Z), new Vector3(1, 2, 1), trigger: false);
        }

        for (var i = 0; i < 400; i++)
        {
            var p = new Vector2(Rng.Range(-32f, 32f), Rng.Range(-4f, 4f));
            // Works out the answer by plain distance from the point to each box's footprint, whose
            // half width is 0.5. A point 0.7 away on both axes leaves 0.2 and 0.2, and 0.08 is
            // under 0.09, so it is blocked. Height can be left out, as the boxes span 0 to 2 just
            // like the circle.
            var expected = boxes.Any(b =>
            {
                var dx = MathF.Max(MathF.Abs(p.X - b.X) - 0.5f, 0f);
                var dz = MathF.Max(MathF.Abs(p.Y - b.Z) - 0.5f, 0f);
                return dx * dx + dz * dz < 0.3f * 0.3f;
            });
            Assert.True(expected == Physics.GroundCircleBlocked(p, 0.3f, feetY: 0f, height: 2f), $"at {p}");
        }
    }
}
