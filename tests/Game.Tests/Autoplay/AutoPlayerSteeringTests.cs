/*
 * Lets the AutoPlayer act as the input backend in a small play scene and checks that its steering
 * brings the character to a tree it can reach. Each test loads the scene, adds trees and walls,
 * installs the player and runs until something is on the stack. The character's position then
 * shows which tree was chopped.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

public sealed class AutoPlayerSteeringTests : GameTestBase
{
    /// <summary>
    /// Read anew on every use. The assert messages are built after RunUntil returns, so they report
    /// where the character ended up.
    /// </summary>
    private static Vector3 Walker => PlayerMovementJoystickExample.Instance!.transform.position;

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void Its_drag_follows_the_camera_heading_to_a_tree_behind_the_character(float cameraYaw)
    {
        // The tree stays put while the camera turns, so the same walk needs a different drag on
        // the screen for each yaw.
        PlayScene.Load(cameraYaw: cameraYaw);
        var tree = Spawn("TreeSource", new Vector3(4f, 0f, -3f));
        Host.SetInputBackend(new AutoPlayer());

        Assert.True(Host.RunUntil(() => PlayerManager.Instance!.rawMatStackList.Count > 0, 5f), $"chops the tree, at {Walker}");
        Assert.True(Vector3.Distance(Walker, tree.transform.position) < 2f, $"stands at the tree, at {Walker}");
    }

    [Fact]
    public void A_tree_behind_a_wall_is_reached_by_walking_round_the_wall()
    {
        PlayScene.Load();
        var tree = Spawn("TreeSource", new Vector3(0f, 0f, 3f));
        // The wall covers x -2.5 to 2.5 just in front of the origin, across the straight line to
        // the tree at z 3.
        Wall(new Vector3(0f, 1f, 1.2f), new Vector3(5f, 2f, 0.3f));
        Host.SetInputBackend(new AutoPlayer());

        Assert.True(Host.RunUntil(() => PlayerManager.Instance!.rawMatStackList.Count > 0, 8f), $"chops the tree, at {Walker}");
        Assert.True(Vector3.Distance(Walker, tree.transform.position) < 2f, $"at the tree, at {Walker}");
    }

    [Fact]
    public void A_tree_walled_in_on_every_side_is_left_for_one_it_can_reach()
    {
        PlayScene.Load();
        Spawn("TreeSource", new Vector3(0f, 0f, 4f));
        // The four walls overlap at the corners and close a box around the tree. That tree is 4
        // units from the origin and the reachable one about 6.7, so going for the nearest alone
        // would fail.
        Wall(new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.3f));
        Wall(new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 0.3f));
        Wall(new Vector3(-2f, 1f, 4f), new Vector3(0.3f, 2f, 4f));
        Wall(new Vector3(2f, 1f, 4f), new Vector3(0.3f, 2f, 4f));
        var reachable = Spawn("TreeSource", new Vector3(-6f, 0f, -3f));
        Host.SetInputBackend(new AutoPlayer());

        Assert.True(Host.RunUntil(() => PlayerManager.Instance!.rawMatStackList.Count > 0, 8f), $"chops a tree, at {Walker}");
        Assert.True(Vector3.Distance(Walker, reachable.transform.position) < 2f, $"at the reachable tree, at {Walker}");
    }

    /// <summary>
    /// Adds to the active scene, so the play scene has to be loaded first.
    /// </summary>
    private static void Wall(Vector3 position, Vector3 size)
    {
        var wall = SceneManager.activeScene!.CreateObject("Wall");
        wall.transform.position = position;
        wall.AddComponent<BoxCollider>().size = size;
    }
}
