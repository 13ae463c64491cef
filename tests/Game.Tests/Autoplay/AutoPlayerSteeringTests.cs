using Hearthwood.Engine;

namespace Game.Tests.Autoplay;

public sealed class AutoPlayerSteeringTests : GameTestBase
{
    private static Vector3 Walker => PlayerMovementJoystickExample.Instance!.transform.position;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void Its_drag_follows_the_camera_heading_to_a_tree_behind_the_character(float cameraYaw)
    {
        PlayScene.Load(cameraYaw: cameraYaw);
        var tree = Spawn("TreeSource", new Vector3(4f, 0f, -3f));
        Input.SetBackend(new AutoPlayer());

        Assert.True(GameLoop.RunUntil(() => PlayerManager.Instance!.rawMatStackList.Count > 0, 5f), $"chops the tree, at {Walker}");
        Assert.True(Vector3.Distance(Walker, tree.transform.position) < 2f, $"stands at the tree, at {Walker}");
    }

    [Fact]
    public void A_source_it_cannot_reach_is_given_up_for_the_next_nearest()
    {
        PlayScene.Load();
        Spawn("TreeSource", new Vector3(0f, 0f, 3f));
        var wall = SceneManager.activeScene!.CreateObject("Wall");
        wall.transform.position = new Vector3(0f, 1f, 1.2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.3f);
        var reachable = Spawn("TreeSource", new Vector3(-5f, 0f, -2f));
        Input.SetBackend(new AutoPlayer());

        Assert.True(GameLoop.RunUntil(() => PlayerManager.Instance!.rawMatStackList.Count > 0, 10f), $"chops a tree, at {Walker}");
        Assert.True(Vector3.Distance(Walker, reachable.transform.position) < 2f, $"at the reachable tree, at {Walker}");
    }
}
