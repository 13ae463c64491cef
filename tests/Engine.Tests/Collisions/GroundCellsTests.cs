/*
 * Compares GroundCells.Blocked, which fills a whole grid in one call, with
 * Physics.GroundCircleBlocked asked at each cell's centre. Ground lays out the solids and
 * AssertSameAsQueries does the comparison, for several radii and after solids have changed without
 * a step. The last test uses Written to check that what AppendSolids writes changes only when the
 * solids do.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Collisions;

/// <summary>A grid's cells asked all at once answer as a ground query at each cell's centre does.</summary>
public sealed class GroundCellsTests : PhysicsTestBase
{
    /// <summary>
    /// The low corner of the grid, not a cell centre. With 26 by 22 cells of 0.5 it spans x from
    /// -6.3 to 6.7 and z from -5.1 to 5.9.
    /// </summary>
    private static readonly Vector2 Origin = new(-6.3f, -5.1f);
    private const float Cell = 0.5f;
    private const int Width = 26;
    private const int Depth = 22;

    private void Ground()
    {
        Box("turned wall", new Vector3(1f, 0.5f, 2f), new Vector3(5f, 1f, 0.4f), trigger: false, yaw: 33f);
        Sphere("boulder", new Vector3(-3f, 0.4f, -2f), 0.9f, trigger: false);
        Box("mat", new Vector3(3f, 0.5f, -3f), new Vector3(2f, 1f, 2f), trigger: true);
        // Lower than a step: walked over.
        Box("kerb", new Vector3(-2f, 0.1f, 3f), new Vector3(3f, 0.2f, 1f), trigger: false);
        // Above the walker's head: walked under.
        Box("awning", new Vector3(4f, 3.5f, 3f), new Vector3(2f, 0.5f, 2f), trigger: false);
        // Turned by 45 degrees it reaches 0.707 from its centre, to x = -6.6, and so sticks out
        // past the grid's edge at -6.3.
        Box("on edge", new Vector3(-5.9f, 0.5f, 5f), new Vector3(1f, 1f, 1f), trigger: false, yaw: 45f);
    }

    private static void AssertSameAsQueries(float radius, Transform? ignore)
    {
        var blocked = new bool[Width * Depth];
        GroundCells.Blocked(Origin, Cell, Width, Depth, radius, 0f, 2f, ignore, blocked);
        var any = false;
        for (var z = 0; z < Depth; z++)
        for (var x = 0; x < Width; x++)
        {
            // The half cell leads to the centre: cell 0 is asked at x = -6.3 + 0.25 = -6.05.
            var p = new Vector2(Origin.X + (x + 0.5f) * Cell, Origin.Y + (z + 0.5f) * Cell);
            Assert.True(Physics.GroundCircleBlocked(p, radius, 0f, 2f, ignore) == blocked[z * Width + x], $"cell ({x}, {z})");
            any |= blocked[z * Width + x];
        }
        // Two answers that are false everywhere would also agree, so at least one blocked cell is
        // required.
        Assert.True(any);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.2f)]
    [InlineData(1.7f)]
    public void Every_cell_is_blocked_exactly_where_a_query_at_its_centre_is(float radius)
    {
        Ground();
        FixedStep();
        AssertSameAsQueries(radius, null);
    }

    [Fact]
    public void Solids_moved_or_switched_since_the_last_step_and_the_walker_s_own_count_as_the_query_counts_them()
    {
        Ground();
        var walker = Create("walker", new Vector3(0f, 0f, -3f));
        var own = Create("own", Vector3.Zero);
        own.transform.SetParent(walker.transform, false);
        own.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 1.5f);
        FixedStep();
        // The query reads a moved solid's bounds as of the last step and its shape as it stands.
        SceneObject.FindObjectsOfType<SphereCollider>().Single(c => c.name == "boulder").transform.position = new Vector3(-2.2f, 0.4f, -1.4f);
        SceneObject.FindObjectsOfType<BoxCollider>().Single(c => c.name == "kerb").enabled = false;
        // No step follows these changes: one solid has moved, one is off and one is new, and both
        // ways of asking must treat that state alike.
        Box("new crate", new Vector3(2f, 0.5f, 4f), Vector3.One, trigger: false);

        // Asked with the walker ignored and then with nothing ignored, so its own box is covered
        // both ways.
        AssertSameAsQueries(0.6f, walker.transform);
        AssertSameAsQueries(0.6f, null);
    }

    [Fact]
    public void What_the_queries_read_of_the_solids_changes_when_one_moves_or_goes_and_not_otherwise()
    {
        Ground();
        FixedStep();
        var before = Written();
        FixedStep();
        Assert.Equal(before, Written());

        var boulder = SceneObject.FindObjectsOfType<SphereCollider>().Single(c => c.name == "boulder");
        boulder.transform.position += new Vector3(0.01f, 0f, 0f);
        // The change must show before any step has run.
        Assert.NotEqual(before, Written());
        boulder.transform.position -= new Vector3(0.01f, 0f, 0f);
        // After moving back, a step is run before the values are compared with the first ones.
        FixedStep();
        Assert.Equal(before, Written());
        boulder.enabled = false;
        Assert.NotEqual(before, Written());
    }

    /// <summary>
    /// Two equal lists mean that the solids read the same; the list of colliders that is also
    /// filled is not compared.
    /// </summary>
    private static List<int> Written()
    {
        var bits = new List<int>();
        GroundCells.AppendSolids(null, bits, new List<Collider>());
        return bits;
    }
}
