/*
 * Checks the timing of a camera glide: a point travels from the player toward a place for 3 s,
 * then back for 2 s, while the camera follows it and the player's input is off. The constructor
 * wires a player, a follow camera and the glide component into a loaded play scene; each test then
 * starts a transition or zoom and steps the host, reading the component's flags and timer between
 * ticks. The created point must be fetched right after the start, because a later transition
 * replaces it and the end of its return destroys it.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Guidance;

public sealed class CameraGlideTests : GameTestBase
{
    /// <summary>
    /// Converts ticks of Host.Step to seconds, so it must equal the host's step; the tolerances
    /// below are multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly PlayScene _play;
    private readonly FollowCamera _cam;
    private readonly CameraTargetChangingSmoothly _glide;
    private readonly Transform _player;

    public CameraGlideTests()
    {
        // Comes first because the objects below are created in the scene it makes active.
        _play = PlayScene.Load();
        _player = _play.movement.transform;
        _cam = SceneManager.activeScene!.CreateObject("PlayCam").AddComponent<FollowCamera>();
        _cam.follow = _player;
        _glide = SceneManager.activeScene!.CreateObject("Camera Glide").AddComponent<CameraTargetChangingSmoothly>();
        _glide.myCam = _cam;
        _glide.playerTransform = _player;
        _glide.activateTutorialCam = true;
        // Gives the new components one tick before a test starts a transition.
        Host.Step(1);
    }

    private static Transform Place(Vector3 at)
    {
        var t = SceneManager.activeScene!.CreateObject("Place").transform;
        t.position = at;
        return t;
    }

    private static int FollowPoints() =>
        SceneObject.FindObjectsOfType<Transform>().Count(t => t.name == CameraTargetChangingSmoothly.FollowPointName);

    private bool InputOn => _play.movement.isInputActive;

    /// <summary>Steps until the condition holds and returns the seconds it took.</summary>
    private static float SecondsUntil(Func<bool> condition, float limit = 10f)
    {
        var ticks = 0;
        // The condition is checked before each step, so one that already holds gives 0, and it
        // runs once per tick, which lets a caller sample state inside it.
        while (!condition())
        {
            Assert.True(ticks * Frame < limit, "never happened");
            Host.Step(1);
            ticks++;
        }
        return ticks * Frame;
    }

    [Fact]
    public void Switched_off_a_transition_changes_nothing()
    {
        _glide.activateTutorialCam = false;
        _glide.TransitionMoveToTarget(Place(new Vector3(30, 0, 0)));
        Host.RunFor(1f);

        Assert.Equal(0, FollowPoints());
        Assert.False(_glide.isTransition);
        Assert.Null(_glide.targetPos);
        Assert.True(InputOn);
        Assert.Same(_player, _cam.follow);
    }

    [Fact]
    public void A_place_30_units_away_is_reached_in_2_s_held_for_1_s_and_the_point_is_home_after_the_2_s_return()
    {
        var target = Place(new Vector3(30, 0, 0));
        _glide.TransitionMoveToTarget(target);
        var point = _glide.createdobj!;
        Assert.Equal(CameraTargetChangingSmoothly.FollowPointName, point.name);
        Assert.Equal(_player.position, point.position);

        var inputOff = 0;
        // Negative means not seen yet, so only the first matching tick is recorded.
        var reached = -1f;
        var outwardEnded = -1f;
        // 360 ticks are 6 s, one more than the whole glide takes.
        for (var tick = 1; tick <= 360; tick++)
        {
            Host.Step(1);
            var now = tick * Frame;
            if (!InputOn) inputOff++;
            if (reached < 0 && Vector3.Distance(point.position, target.position) < 1e-4f) reached = now;
            if (outwardEnded < 0 && _glide.isBack) outwardEnded = now;
            if (_glide.isTransition || _glide.isBack) Assert.Same(point, _cam.follow);
            // The window stays a little over one tick inside the hold from 2 s to 3 s, so rounding
            // at either end cannot fail it.
            if (now > 2.02f && now < 2.98f) Assert.True(Vector3.Distance(point.position, target.position) < 1e-4f);
        }

        Assert.InRange(reached, 2f - 1.5f * Frame, 2f + 1.5f * Frame);
        Assert.InRange(outwardEnded, 3f - 0.5f * Frame, 3f + 1.5f * Frame);
        // Input is off for both phases, 3 s out and 2 s back, with slack for the ticks on which it
        // is switched.
        Assert.InRange(inputOff * Frame, 5f - 0.5f * Frame, 5f + 2.5f * Frame);
        Assert.True(InputOn);
        Assert.False(_glide.isBack);
        Assert.Same(_player, _cam.follow);
        Assert.Equal(0, FollowPoints());
    }

    [Fact]
    public void A_place_60_units_away_is_left_45_out_and_the_return_ends_15_short()
    {
        var target = Place(new Vector3(0, 0, 60));
        _glide.TransitionMoveToTarget(target);
        var point = _glide.createdobj!;

        // The outward phase ends by time, not on arrival. At 15 units a second, the pace that
        // covers 30 units in 2 s, 3 s reach 45 of the 60.
        SecondsUntil(() => _glide.isBack);
        // The return's first step has already run on the tick the outward phase ended.
        Assert.InRange(point.position.Z, 45f - 0.3f, 45f + 0.3f);

        var pointAtEnd = Vector3.Zero;
        SecondsUntil(() =>
        {
            // Keeps the last position seen during the return, as the point is destroyed
            // afterwards.
            if (_glide.isBack) pointAtEnd = point.position;
            return !_glide.isBack;
        });
        Host.Step(1);
        // From 45, the return covers 30 units in its 2 s and stops at 15; the slack is just over
        // two ticks of 0.25 units.
        Assert.InRange(pointAtEnd.Z, 15f - 0.6f, 15f + 0.6f);
        Assert.Same(_player, _cam.follow);
        Assert.True(InputOn);
        Assert.False(point.IsAlive());
    }

    [Fact]
    public void A_transition_started_during_a_return_runs_both_phases_on_the_one_timer()
    {
        _glide.TransitionMoveToTarget(Place(new Vector3(30, 0, 0)));
        var first = _glide.createdobj!;
        SecondsUntil(() => _glide.isBack);
        Host.RunFor(1f);
        // One second into the 2 s return, the shared timer should read about 1.
        var left = _glide.timeElapsed;
        Assert.InRange(left, 0.95f, 1.05f);

        _glide.TransitionMoveToTarget(Place(new Vector3(0, 0, 30)));
        var second = _glide.createdobj!;
        Assert.NotSame(first, second);
        Host.Step(1);
        Assert.True(_glide.isTransition);
        Assert.True(_glide.isBack);
        // Both phases add the tick to the one timer.
        Assert.InRange(_glide.timeElapsed - left, 2 * Frame - 1e-4f, 2 * Frame + 1e-4f);

        // The return needs the second left on its timer; at twice the pace that is half a second.
        var returnLeft = SecondsUntil(() => !_glide.isBack) + Frame;
        // The added Frame counts the tick already stepped after the second start. With 1 s left
        // and two ticks' time added per tick, about 30 ticks remain.
        Assert.InRange(returnLeft, 0.5f - 2 * Frame, 0.5f + 2 * Frame);
        Assert.True(_glide.isTransition);
        // The first point's return is over; the second is still on its way out.
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        // The ending return hands camera and input back to the player for one tick; the outward
        // phase still running takes both again on the next.
        Assert.Same(_player, _cam.follow);
        Assert.True(InputOn);
        Host.Step(1);
        Assert.Same(second, _cam.follow);
        Assert.False(InputOn);

        // The outward phase then runs its full 3 s from the cleared timer, and its own return 2 s.
        var outward = SecondsUntil(() => !_glide.isTransition) + Frame;
        // Again the added Frame is the tick stepped just before the wait.
        Assert.InRange(outward, 3f - 2 * Frame, 3f + 2 * Frame);
        var back = SecondsUntil(() => !_glide.isBack);
        Assert.InRange(back, 2f - 2 * Frame, 2f + 2 * Frame);
        Host.Step(1);
        Assert.True(InputOn);
        Assert.Equal(0, FollowPoints());
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(80f)]
    public void Zoom_goes_to_35_in_a_second_holds_and_ends_at_50_after_4_s(float start)
    {
        // The two starts lie on either side of 35, so the zoom is tested in both directions.
        _cam.cameraDistance = start;
        _glide.ZoomPlayer();

        // The checks fall at 1, 1.95, 2.95 and 4.05 s: arrival, late in the hold, on the way out,
        // and past the end. The last expects 50 whatever the start was.
        Host.RunFor(1f);
        Assert.InRange(_cam.cameraDistance, 35f - 1e-3f, 35f + 1e-3f);
        Host.RunFor(0.95f);
        Assert.InRange(_cam.cameraDistance, 35f - 1e-3f, 35f + 1e-3f);
        Host.RunFor(1f);
        Assert.InRange(_cam.cameraDistance, 35.5f, 49.5f);
        Host.RunFor(1.1f);
        Assert.Equal(50f, _cam.cameraDistance, 3);
    }

    // The window is 1080 x 1920; the joystick's area is everything below the top bar of buttons.
    [Theory]
    [InlineData("""{"t": 0, "type": "tap", "x": 540, "y": 400}""", 0.5f)]
    [InlineData("""{"t": 0, "type": "tap", "x": 540, "y": 400}""", 4f)]
    [InlineData("""{"t": 0, "type": "down", "finger": 0, "x": 300, "y": 500}""", 1f)]
    [InlineData("""{"t": 0, "type": "keydown", "key": "W"}""", 1f)]
    public void A_press_on_the_joystick_during_a_glide_puts_the_camera_back_on_the_player_at_once(string press, float after)
    {
        _glide.TransitionMoveToTarget(Place(new Vector3(30, 0, 0)));
        // Of the delays, 4 s falls in the return and the others in the outward phase, so a press
        // is tried in both.
        Host.RunFor(after);
        Assert.False(InputOn);

        Host.SetInputBackend(Host.ParseInputScript(press));
        Host.Step(1);

        Assert.False(_glide.isGliding);
        Assert.True(InputOn);
        Assert.Same(_player, _cam.follow);
        // Equality with the desired position shows that the camera jumps to the player instead of
        // easing there.
        Assert.Equal(_cam.desiredPosition, _cam.transform.position);
        Host.Step(1);
        Assert.Equal(0, FollowPoints());
    }

    [Fact]
    public void A_press_on_the_top_bar_or_a_finger_held_still_lets_the_glide_run_its_course()
    {
        _glide.TransitionMoveToTarget(Place(new Vector3(30, 0, 0)));
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0, "type": "tap", "x": 540, "y": 1900}
            {"t": 0.5, "type": "down", "finger": 0, "x": 300, "y": 500}
            """));
        Host.RunFor(0.45f);
        Assert.True(_glide.isTransition);
        // The finger's press on the joystick ends the first glide, and with no "up" in the script
        // the finger stays down.
        Host.Step(2);
        Assert.False(_glide.isGliding);

        // Held still from before the next glide, the finger does not skip it.
        _glide.TransitionMoveToTarget(Place(new Vector3(30, 0, 0)));
        var took = SecondsUntil(() => !_glide.isGliding);
        // The full 3 s plus 2 s shows that only a new press skips a glide.
        Assert.InRange(took, 5f - 2 * Frame, 5f + 2 * Frame);
    }
}
