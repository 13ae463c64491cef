/*
 * Tests the rotation, position and parenting rules of Transform on objects made without a scene.
 * Results with rounding in them are compared through Near with a tolerance; the world euler test
 * instead asks for exact equality with angles worked out from the current rotation. Some cases fix
 * conventions as well, such as which way a positive yaw turns.
 */
using Hearthwood.Engine;
using static Shared.Closeness;

namespace Engine.Tests.Core;

public sealed class TransformTests : EngineTestBase
{
    /// <summary>
    /// Compares the rotation as well as the numbers, so angles must come back in the form they were
    /// given: 350 has to return as 350, although -10 is the same turn.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 0, 0)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var back = Mathf.ToEuler(Mathf.Euler(x, y, z));
        Assert.True(Mathf.Angle(Mathf.Euler(x, y, z), Mathf.Euler(back)) < 0.01f, $"got {back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Theory]
    [InlineData("own turn")]
    [InlineData("parent turned")]
    [InlineData("grandparent turned")]
    [InlineData("new parent")]
    [InlineData("other asked between")]
    public void World_euler_angles_follow_every_turn_up_the_chain(string change)
    {
        var top = new SceneObject("top");
        var middle = new SceneObject("middle");
        var own = new SceneObject("own");
        middle.transform.SetParent(top.transform);
        own.transform.SetParent(middle.transform);
        top.transform.localRotation = Mathf.Euler(0f, 30f, 0f);
        own.transform.localRotation = Mathf.Euler(10f, 20f, 0f);
        var other = new SceneObject("other");
        other.transform.localRotation = Mathf.Euler(0f, 70f, 0f);
        // Read once before the change, so that angles held over from this read would show up as
        // wrong in the checks after it.
        Assert.Equal(Mathf.ToEuler(own.transform.rotation), own.transform.eulerAngles);

        switch (change)
        {
            case "own turn": own.transform.localRotation = Mathf.Euler(10f, 50f, 0f); break;
            case "parent turned": middle.transform.localRotation = Mathf.Euler(0f, -40f, 0f); break;
            case "grandparent turned": top.transform.localRotation = Mathf.Euler(0f, 90f, 0f); break;
            // The local rotation is kept, so the world rotation must now follow other's 70 degrees
            // of yaw instead of top's 30.
            case "new parent": own.transform.SetParent(other.transform, worldPositionStays: false); break;
            // Nothing turns here; asking an object outside the chain must not disturb the answer
            // own gives next.
            case "other asked between": Assert.Equal(Mathf.ToEuler(other.transform.rotation), other.transform.eulerAngles); break;
        }
        Assert.Equal(Mathf.ToEuler(own.transform.rotation), own.transform.eulerAngles);
        Assert.Equal(Mathf.ToEuler(other.transform.rotation), other.transform.eulerAngles);
    }

    /// <summary>
    /// Fixes the direction of positive yaw: 90 degrees carries forward from +Z to +X.
    /// </summary>
    [Fact]
    public void Yaw_of_ninety_turns_forward_to_plus_x()
    {
        var o = new SceneObject("o");
        o.transform.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.transform.forward, 1e-4f);
    }

    [Fact]
    public void Parenting_keeps_world_placement_or_local_values_on_request()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept");
        kept.transform.position = new Vector3(1, 2, 3);
        // To stay at world scale 1 under a parent scaled by 2, the child's local scale has to
        // become 0.5; its local position is likewise worked back from the world one.
        kept.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.transform.position, 1e-4f);
        Near(Vector3.One, kept.transform.lossyScale, 1e-4f);

        var local = new SceneObject("local");
        local.transform.localPosition = new Vector3(0, 0, 1);
        // Local values stay and the world place moves: (0, 0, 1) doubled is (0, 0, 2), turned to
        // +X is (2, 0, 0), and the parent's 10 makes it (12, 0, 0).
        local.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.transform.localPosition, 1e-4f);
        // One unit forward of a parent turned to +X and scaled by 2.
        Near(new Vector3(12, 0, 0), local.transform.position, 1e-4f);

        // Children are numbered in the order they were attached, so kept is 0 and local is 1.
        Assert.Equal(2, parent.transform.childCount);
        Assert.Same(local.transform, parent.transform.GetChild(1));
        Assert.Same(kept.transform, parent.transform.Find("kept"));
    }

    /// <summary>
    /// The parent has no turn or scale, so the local position is a plain difference: 0 - 5 = -5 on
    /// X and Z.
    /// </summary>
    [Fact]
    public void Setting_world_position_under_a_parent_converts_to_local()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(5, 0, 5);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.position = Vector3.Zero;
        Near(new Vector3(-5, 0, -5), child.transform.localPosition, 1e-4f);
    }

    /// <summary>
    /// Allowing it would close the parent chain into a loop, with no root from which world values
    /// could be worked out.
    /// </summary>
    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.transform.SetParent(a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
