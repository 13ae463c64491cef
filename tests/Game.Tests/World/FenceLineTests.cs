/*
 * Builds a rectangular paddock with FenceLine and checks its posts, rails, collision and gate.
 * Paddock loads the scene and runs a frame, after which tests read the fence's lists or probe the
 * ground through Blocked. Corners and probes are given relative to Origin, which keeps the numbers
 * small and shows that the fence follows its holder. One test sends walkers at the fence to see
 * that agents obey the same collision.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

public sealed class FenceLineTests : GameTestBase
{
    // A 10 x 6 paddock centred on (20, 0, 10), its gate in the middle of the south side.
    private static readonly Vector3 Origin = new(20f, 0f, 10f);

    /// <summary>
    /// Side 0 runs from corner 0 to corner 1, the south side at z = -3. A gateSide of -1 means no
    /// gate. With closed false, the side from the last corner back to the first is left out.
    /// </summary>
    private static FenceLine Paddock(int gateSide = 0, bool closed = true)
    {
        FenceLine fence = null!;
        LoadScene(s =>
        {
            var holder = s.CreateObject("Paddock Fence");
            holder.transform.position = Origin;
            fence = holder.AddComponent<FenceLine>();
            fence.corners = [new(-5f, -3f), new(5f, -3f), new(5f, 3f), new(-5f, 3f)];
            fence.closed = closed;
            fence.postTemplate = Content.Template("FencePost");
            fence.railTemplate = Content.Template("FenceRail");
            fence.postSpacing = 1.5f;
            fence.gateSide = gateSide;
            fence.gateWidth = 3f;
        });
        Host.Step(1);
        return fence;
    }

    /// <summary>
    /// Takes an offset from Origin and tests a circle of radius 0.4, the same radius the walkers
    /// below use.
    /// </summary>
    private static bool Blocked(float x, float z) =>
        Physics.GroundCircleBlocked(new Vector2(Origin.X + x, Origin.Z + z), 0.4f, 0f, 2f);

    [Fact]
    public void Posts_stand_at_every_corner_once_and_never_further_apart_than_the_spacing()
    {
        var fence = Paddock(gateSide: -1);

        var posts = fence.Posts.Select(p => new Vector2(p.transform.localPosition.X, p.transform.localPosition.Z)).ToList();
        foreach (var corner in fence.corners)
            Assert.Single(posts, p => Vector2.Distance(p, corner) < 1e-3f);
        // 10-unit sides in 7 spans and 6-unit sides in 4: 22 spans round the loop, one post each.
        Assert.Equal(22, posts.Count);
        // One rail per span. A 10-unit side gives spans of 10 / 7 = 1.43 and a 6-unit side 6 / 4 =
        // 1.5, which is why the lengths below lie between 1.4 and 1.5.
        Assert.Equal(22, fence.Rails.Count);
        foreach (var rail in fence.Rails)
            Assert.InRange(rail.transform.localScale.Z, 1.4f, 1.5f + 1e-4f);
        // Collision is one solid per side, not one per span.
        Assert.Equal(4, fence.Solids.Count);
    }

    [Fact]
    public void The_fence_is_solid_along_every_side_and_leaves_the_ground_inside_and_outside_free()
    {
        Paddock(gateSide: -1);

        Assert.True(Blocked(0f, -3f));
        Assert.True(Blocked(5f, 1f));
        Assert.True(Blocked(-2f, 3f));
        Assert.True(Blocked(-5f, -1f));
        // A walker cannot squeeze through a corner.
        Assert.True(Blocked(5f, 3f));
        Assert.False(Blocked(0f, 0f));
        // The probe at z = -4 reaches to -3.6, so it also limits how thick the fence may be.
        Assert.False(Blocked(0f, -4f));
        Assert.False(Blocked(6.5f, 0f));
    }

    [Fact]
    public void The_gate_leaves_a_gap_a_walker_passes_with_posts_on_both_hands()
    {
        var fence = Paddock(gateSide: 0);

        // A 3-unit gate centred on the side leaves x from -1.5 to 1.5 open. At 0.8 the circle
        // reaches 1.2 and still clears the post; at 2.5 it sits on the remaining fence.
        Assert.False(Blocked(0f, -3f));
        Assert.False(Blocked(0.8f, -3f));
        Assert.False(Blocked(-0.8f, -3f));
        Assert.True(Blocked(2.5f, -3f));
        Assert.True(Blocked(-2.5f, -3f));
        Assert.Contains(fence.Posts, p => Vector3.Distance(p.transform.localPosition with { Y = 0f }, new Vector3(1.5f, 0f, -3f)) < 1e-3f);
        Assert.Contains(fence.Posts, p => Vector3.Distance(p.transform.localPosition with { Y = 0f }, new Vector3(-1.5f, 0f, -3f)) < 1e-3f);
        // The gate cuts its side into two solids, and the other three sides keep one each: 2 + 3 =
        // 5.
        Assert.Equal(5, fence.Solids.Count);
    }

    [Fact]
    public void A_walker_sent_across_the_fence_stops_at_it_and_one_sent_through_the_gate_gets_in()
    {
        Paddock(gateSide: 0);
        var scene = SceneManager.activeScene!;
        NavAgent Walker(string name, Vector3 from)
        {
            var body = scene.CreateObject(name);
            body.transform.position = from;
            var agent = body.AddComponent<NavAgent>();
            agent.radius = 0.4f;
            agent.speed = 5f;
            return agent;
        }
        // Both walkers start 3 units south of the fence and aim 6 units north. At speed 5, four
        // seconds would cover 20 units, so the blocked one is held by the fence and not by lack of
        // time. Its x of 3 is well outside the gate.
        var blocked = Walker("Blocked", Origin + new Vector3(3f, 0f, -6f));
        var through = Walker("Through", Origin + new Vector3(0f, 0f, -6f));
        Host.Step(1);
        blocked.destination = Origin + new Vector3(3f, 0f, 0f);
        through.destination = Origin + new Vector3(0f, 0f, 0f);

        Host.RunFor(4f);

        Assert.True(blocked.transform.position.Z < Origin.Z - 3f, $"walked through the fence to {blocked.transform.position}");
        Assert.True(Vector3.Distance(through.transform.position, Origin) < 0.5f, $"stuck at {through.transform.position}");
    }

    [Fact]
    public void An_open_line_fences_only_its_sides_and_too_few_corners_build_nothing()
    {
        var fence = Paddock(gateSide: -1, closed: false);

        Assert.Equal(3, fence.Solids.Count);
        // This is the side from the last corner to the first, which an open line lacks.
        Assert.False(Blocked(-5f, -1f));
        Assert.True(Blocked(5f, 1f));

        FenceLine lone = null!;
        LoadScene(s =>
        {
            lone = s.CreateObject("Lone").AddComponent<FenceLine>();
            // A single corner makes no side, so neither a post nor a solid may appear.
            lone.corners = [new(0f, 0f)];
            lone.postTemplate = Content.Template("FencePost");
        });
        Assert.Empty(lone.Posts);
        Assert.Empty(lone.Solids);
    }
}
