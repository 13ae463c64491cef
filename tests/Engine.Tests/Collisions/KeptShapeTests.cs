/*
 * Checks that a collider's bounds stay right after its own values, its transform or its parents
 * change. Each test reads the bounds once before the change, so that a shape already worked out
 * exists and a stale copy of it would show in the second read. No step is run in between, so the
 * change must show on the next read.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Collisions;

/// <summary>A collider keeps its world shape between changes; every change to what it is made of must show.</summary>
public sealed class KeptShapeTests : PhysicsTestBase
{
    [Theory]
    [InlineData("nothing", 0f, 0f, 1f)]
    [InlineData("radius", 0f, 0f, 2f)]
    [InlineData("center", 1f, 0f, 1f)]
    [InlineData("own move", 0f, 3f, 1f)]
    [InlineData("parent move", 0f, 5f, 1f)]
    [InlineData("parent scale", 0f, 0f, 3f)]
    [InlineData("reparent", 0f, -4f, 1f)]
    public void A_sphere_shape_follows_every_change(string change, float expectedX, float expectedZ, float expectedRadius)
    {
        var parent = Create("parent", Vector3.Zero);
        var other = Create("other", new Vector3(0, 0, -4));
        var sphere = Sphere("s", Vector3.Zero, 1f, trigger: true);
        sphere.transform.SetParent(parent.transform);
        // This read matters beyond its assertion: without it the shape would first be worked out
        // after the change, and a missed update could not show.
        Assert.Equal(new Vector3(1f), sphere.bounds.extents);

        switch (change)
        {
            case "radius": sphere.radius = 2f; break;
            case "center": sphere.center = Vector3.UnitX; break;
            case "own move": sphere.transform.localPosition = new Vector3(0, 0, 3); break;
            case "parent move": parent.transform.position = new Vector3(0, 0, 5); break;
            // The parent sits at the origin, so scaling it leaves the centre alone and turns
            // radius 1 into 3.
            case "parent scale": parent.transform.localScale = new Vector3(3f); break;
            // Keeping the local position of zero puts the sphere on its new parent, at z = -4.
            case "reparent": sphere.transform.SetParent(other.transform, worldPositionStays: false); break;
        }

        var bounds = sphere.bounds;
        Assert.Equal(new Vector3(expectedX, 0, expectedZ), bounds.center);
        Assert.Equal(new Vector3(expectedRadius), bounds.extents);
    }

    [Fact]
    public void A_box_shape_follows_its_size_and_turn()
    {
        var box = Box("b", Vector3.Zero, new Vector3(2, 2, 2), trigger: false);
        Assert.Equal(new Vector3(1f), box.bounds.extents);
        box.size = new Vector3(4, 2, 2);
        Assert.Equal(new Vector3(2, 1, 1), box.bounds.extents);
        // A quarter turn about Y swaps the half extents, (2, 1, 1) becoming (1, 1, 2). The turn
        // brings in rounding, hence the four decimals below.
        box.transform.eulerAngles = new Vector3(0, 90, 0);
        var turned = box.bounds.extents;
        Assert.Equal(1f, turned.X, 4);
        Assert.Equal(2f, turned.Z, 4);
    }
}
