using Hearthwood.Engine;
using static Shared.Closeness;

namespace Engine.Tests.Core;

public sealed class TransformTests : EngineTestBase
{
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
        kept.transform.SetParent(parent.transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.transform.position, 1e-4f);
        Near(Vector3.One, kept.transform.lossyScale, 1e-4f);

        var local = new SceneObject("local");
        local.transform.localPosition = new Vector3(0, 0, 1);
        local.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.transform.localPosition, 1e-4f);
        // One unit forward of a parent turned to +X and scaled by 2.
        Near(new Vector3(12, 0, 0), local.transform.position, 1e-4f);

        Assert.Equal(2, parent.transform.childCount);
        Assert.Same(local.transform, parent.transform.GetChild(1));
        Assert.Same(kept.transform, parent.transform.Find("kept"));
    }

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

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.transform.SetParent(a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
