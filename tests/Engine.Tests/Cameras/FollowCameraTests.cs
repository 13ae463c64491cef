/*
 * Checks where CameraBrain puts the main camera when one or more FollowCameras compete for it.
 * Each test makes targets and follow cameras in a fresh scene, steps the Host in frames of 0.05 s,
 * and compares the main camera's pose with the target's position plus Behind. The brain takes the
 * enabled camera with the highest priority and blends over 0.5 s when the lead changes, so a test
 * must run that long before it expects the final pose.
 */
using Engine.Tests;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Engine.Tests.Cameras;

public sealed class FollowCameraTests : EngineTestBase
{
    private const float Frame = 0.05f;

    private readonly Scene _scene;
    private readonly CameraBrain _brain;

    public FollowCameraTests()
    {
        _scene = LoadScenes(("Cameras", _ => { }));
        var main = _scene.CreateObject("Main Camera");
        main.tag = Camera.MainCameraTag;
        main.AddComponent<Camera>();
        _brain = main.AddComponent<CameraBrain>();
    }

    private Transform Target(Vector3 position)
    {
        var t = _scene.CreateObject("Target").transform;
        t.position = position;
        return t;
    }

    /// <summary>
    /// Without damping the camera reaches its place within one step. The distance of 10 and the
    /// pitch of 45 degrees are what Behind is worked out from, so they must change together.
    /// </summary>
    private FollowCamera Virtual(Transform? follow, int priority, float damping = 0f)
    {
        var cam = _scene.CreateObject("Follow Camera").AddComponent<FollowCamera>();
        cam.follow = follow;
        cam.priority = priority;
        cam.damping = damping;
        cam.cameraDistance = 10f;
        cam.viewAngles = new Vector3(45f, 0f, 0f);
        return cam;
    }

    private Transform Main => _brain.transform;

    // Ten units back along a view pitched 45 degrees down: up and behind by 10 / sqrt(2).
    private static readonly Vector3 Behind = new(0f, 7.0710678f, -7.0710678f);

    [Fact]
    public void The_main_camera_sits_behind_its_target_along_the_viewing_angle()
    {
        var player = Target(new Vector3(3f, 0f, 4f));
        Virtual(player, 10);

        Host.Step(1, Frame);

        Near(new Vector3(3f, 0f, 4f) + Behind, Main.position);
        // The main camera takes over the rotation as well as the position. Its forward points down
        // and ahead, exactly opposite to Behind.
        Near(new Vector3(45f, 0f, 0f), Main.eulerAngles);
        Near(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Main.forward);
    }

    [Fact]
    public void Damping_lags_behind_a_moving_target_and_then_catches_up()
    {
        var player = Target(Vector3.Zero);
        var cam = Virtual(player, 10, damping: 1f);
        // Settles the camera on the target first, so that the lag measured below comes from the
        // move alone.
        Host.Step(1, Frame);

        player.position = new Vector3(10f, 0f, 0f);
        Host.Step(4, Frame);
        var x = cam.transform.position.X;
        // 0.2 s into a damping of 1 s the camera is on its way; the wide range leaves the exact
        // curve open.
        Assert.InRange(x, 0.5f, 9.5f);

        Host.RunFor(1f, Frame);
        // After 1.2 s in all, at most 0.15 of the 10 units, or 1.5 percent, may be left.
        Assert.InRange(cam.transform.position.X, 9.85f, 10f);
        Host.RunFor(2f, Frame);
        Near(new Vector3(10f, 0f, 0f) + Behind, Main.position);
    }

    [Fact]
    public void A_switch_blends_from_the_old_pose_to_the_new_one()
    {
        var player = Target(Vector3.Zero);
        var house = Target(new Vector3(20f, 0f, 0f));
        Virtual(player, 10);
        var houseCam = Virtual(house, 5);
        Host.Step(1, Frame);
        Near(Behind, Main.position);

        // Raising the priority above 10 hands over the lead on the next step and starts the blend.
        houseCam.priority = 20;
        Host.Step(5, Frame);
        // Half of the 0.5 s blend, and in-out easing is halfway at half time.
        Assert.True(_brain.isBlending);
        Assert.Same(houseCam, _brain.activeCamera);
        // 5 frames of 0.05 s are 0.25 s, so the camera is midway between the targets at x 0 and x
        // 20.
        Near(new Vector3(10f, 0f, 0f) + Behind, Main.position);

        Host.Step(5, Frame);
        Assert.False(_brain.isBlending);
        Near(new Vector3(20f, 0f, 0f) + Behind, Main.position);
    }

    [Fact]
    public void Among_equal_priorities_the_camera_activated_last_leads()
    {
        var first = Virtual(Target(Vector3.Zero), 10);
        var second = Virtual(Target(new Vector3(0f, 0f, 30f)), 10);
        Host.Step(1, Frame);
        Assert.Same(second, _brain.activeCamera);

        // Switching off and on counts as a new activation and puts the first camera ahead of the
        // second.
        first.enabled = false;
        first.enabled = true;
        Host.Step(1, Frame);
        Assert.Same(first, _brain.activeCamera);

        first.gameObject.SetActive(false);
        // 1 s outlasts the 0.5 s blend, so the pose below is the second camera's own.
        Host.RunFor(1f, Frame);
        Assert.Same(second, _brain.activeCamera);
        Near(new Vector3(0f, 0f, 30f) + Behind, Main.position);
    }

    [Fact]
    public void A_camera_without_a_target_keeps_its_own_pose()
    {
        Virtual(Target(Vector3.Zero), 10);
        // Its priority beats the following camera's, so the main camera has to take this pose,
        // which no target moves.
        var fixedCam = Virtual(null, 30);
        fixedCam.transform.position = new Vector3(5f, 15f, -5f);
        fixedCam.transform.rotation = Mathf.Euler(60f, 30f, 0f);

        Host.RunFor(1f, Frame);

        Near(new Vector3(5f, 15f, -5f), fixedCam.transform.position);
        Near(new Vector3(5f, 15f, -5f), Main.position);
        Assert.True(Mathf.Angle(Mathf.Euler(60f, 30f, 0f), Main.rotation) < 0.01f);
    }

    [Fact]
    public void A_new_follow_target_is_reached_through_the_damping_not_by_a_jump()
    {
        var player = Target(Vector3.Zero);
        var point = Target(new Vector3(0f, 0f, 20f));
        var cam = Virtual(player, 10, damping: 0.5f);
        Host.Step(1, Frame);

        cam.follow = point;
        Host.Step(1, Frame);
        // Taking off Behind leaves the point being followed: after one frame it has left 0 but not
        // reached 20.
        Assert.InRange(Main.position.Z - Behind.Z, 0.1f, 19.9f);
        // Four times the damping, enough to close the gap to within the tolerance of Near.
        Host.RunFor(2f, Frame);
        Near(new Vector3(0f, 0f, 20f) + Behind, Main.position);
    }

    [Fact]
    public void A_distance_driven_by_a_tween_moves_the_camera_along_its_view()
    {
        var cam = Virtual(Target(Vector3.Zero), 10);
        Host.Step(1, Frame);

        Tween.Float(() => cam.cameraDistance, d => cam.cameraDistance = d, 20f, 1f).SetTarget(cam);
        // Slightly longer than the 1 s tween, so its end value is surely set. With no damping the
        // camera keeps up, and twice the distance gives twice Behind.
        Host.RunFor(1.1f, Frame);

        Assert.Equal(20f, cam.cameraDistance, 3);
        Near(Behind * 2f, Main.position);
    }
}
