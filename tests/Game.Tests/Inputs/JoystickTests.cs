/*
 * Tests the on-screen joystick from touch or key to the direction the character walks in. Some
 * tests play an input script through the host, which covers event routing and timing; others call
 * the pointer handlers directly and need no frames for the knob to move. PlayScene.Load comes
 * first in all but one test, since it sets the 1080 x 1920 window that the pixel numbers rely on.
 * ZarnUtility.ZarnJoystickInput then turns the joystick's vector into a world direction by the
 * camera's heading.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.InputSystem;
using static Shared.Closeness;

namespace Game.Tests.Inputs;

public sealed class JoystickTests : GameTestBase
{
    /// <summary>
    /// The joystick's world X and Y match screen pixels here, so knob and base can be compared
    /// directly with touch positions.
    /// </summary>
    private static Vector2 Knob(PlayScene play) => Flat(play.joystick.innerJoystick!.transform.position);
    private static Vector2 Base(PlayScene play) => Flat(play.joystick.outerJoystick!.transform.position);
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Carries a position only, which is all the tests that call the handlers directly supply.
    /// </summary>
    private static PointerEventData At(Vector2 position) => new() { position = position };

    [Fact]
    public void A_scripted_drag_runs_the_character_and_the_release_stops_it_idle()
    {
        var play = PlayScene.Load();
        var player = play.movement;
        var anim = player.anim!;
        var dust = player.runningParticle!;
        var rest = play.JoystickRest;
        // The numbers below depend on these two starting values: the reach caps the knob's offset,
        // and the rest place is where knob and base must return.
        Assert.Equal(170f, play.joystick.joystickRadius);
        Assert.Equal(new Vector2(540f, 420f), rest);

        // Press low on the screen, drag 300 px up and to the right, hold, let go.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0.1, "type": "down", "x": 300, "y": 250}
            {"t": 0.2, "type": "move", "x": 480, "y": 490, "over": 0.2}
            {"t": 1.5, "type": "up"}
            """));
        // Stops between the press at 0.1 s and the drag at 0.2 s, when the base has jumped to the
        // finger and the knob is still centred on it.
        Host.RunFor(0.15f);
        Assert.Equal(new Vector2(300f, 250f), Base(play));
        Assert.Equal(new Vector2(300f, 250f), Knob(play));

        // The finger moves by (180, 240), a length of 300, so the direction is (0.6, 0.8). The
        // reach of 170 holds the knob at (300 + 102, 250 + 136) = (402, 386).
        Host.RunFor(0.5f);
        var direction = new Vector2(0.6f, 0.8f);
        Near(direction, play.joystick.joystickVector);
        Near(new Vector2(300f, 250f) + direction * 170f, Knob(play));
        Assert.True(anim.IsPlaying("Run"));
        Assert.True(dust.isPlaying);

        Host.RunFor(0.7f);
        var p = player.transform.position;
        Assert.True(p.Z > 2f, $"walked forward, at {p}");
        // With the camera at yaw 0, screen right is world X and screen up is world Z, so the path
        // keeps the ratio 0.6 / 0.8 = 0.75.
        Assert.Equal(0.75f, p.X / p.Z, 2);
        Near(new Vector3(0.6f, 0f, 0.8f), player.transform.forward);

        // About 1.35 s have run by now, so the wait spans the release at 1.5 s and the slowing
        // down after it.
        Assert.True(Host.RunUntil(() => player._agent!.velocity == Vector3.Zero, 1.5f), "the release stops the character");
        Host.Step(1);
        Assert.True(anim.IsPlaying("Idle1"));
        Assert.Equal(Vector2.Zero, play.joystick.joystickVector);
        Assert.Equal(rest, Knob(play));
        Assert.Equal(rest, Base(play));
        var stopped = player.transform.position;
        Assert.True(Vector3.Distance(stopped, p) < 1.01f, "it stops within its last step of one unit");
        Near(new Vector3(0.6f, 0f, 0.8f), player.transform.forward);
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// With a reach of 100, a drag of 30 moves the knob 30 and a drag of 250 stops at 100. Near 500
    /// a float's step is about 0.00003, so the 0.000005 drag rounds back to the press itself: an
    /// offset with no length must give a zero vector, not NaN.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(250f, 100f)]
    [InlineData(0.000005f, 0f)]
    public void The_knob_follows_the_finger_up_to_the_radius(float dragLength, float knobDistance)
    {
        var play = PlayScene.Load(withPlayer: false);
        var joystick = play.joystick;
        joystick.joystickRadius = 100f;
        var press = new Vector2(500f, 300f);
        var direction = Vector2.Normalize(new Vector2(-3f, 4f));

        joystick.OnPointerDown(At(press));
        joystick.OnDrag(At(press + direction * dragLength));

        Near(press + direction * knobDistance, Knob(play));
        Near(knobDistance > 0f ? direction : Vector2.Zero, joystick.joystickVector);
        Assert.Equal(press, Base(play));
    }

    /// <summary>
    /// The world pair is X and Z. At yaw 90 the camera's forward is +X and its right is -Z, so
    /// pushing up gives (1, 0) and pushing right gives (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    public void Directions_turn_with_the_camera_heading(float cameraYaw, float pushX, float pushY, float worldX, float worldZ)
    {
        var play = PlayScene.Load(cameraYaw: cameraYaw);
        var player = play.movement.transform;
        var press = new Vector2(540f, 400f);
        play.joystick.OnPointerDown(At(press));
        play.joystick.OnDrag(At(press + new Vector2(pushX, pushY) * 80f));

        // No frame runs after the drag, so it is this call, with true, that has to turn the player
        // as well as return the direction.
        var d = ZarnUtility.ZarnJoystickInput(player, true);
        Near(new Vector2(worldX, worldZ), d);
        Near(new Vector3(worldX, 0f, worldZ), player.forward);

        // Let go: no direction, and the character keeps facing where it went.
        play.joystick.OnPointerUp(At(press));
        Assert.Equal(Vector2.Zero, ZarnUtility.ZarnJoystickInput(player, true));
        Near(new Vector3(worldX, 0f, worldZ), player.forward);
    }

    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("RightArrow", 1f, 0f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("DownArrow", 0f, -1f)]
    public void Keys_push_the_knob_and_steer_like_the_same_drag(string key, float x, float y)
    {
        var play = PlayScene.Load(cameraYaw: 90f);
        var joystick = play.joystick;
        var player = play.movement.transform;
        var push = new Vector2(x, y);

        var press = new Vector2(540f, 400f);
        // Records the direction of a real drag as the reference, then releases it so that the keys
        // start from an idle joystick. The drag of 120 is short of the full reach, yet the
        // directions must match: length plays no part.
        joystick.OnPointerDown(At(press));
        joystick.OnDrag(At(press + push * 120f));
        var byDrag = ZarnUtility.ZarnJoystickInput(player, false);
        joystick.OnPointerUp(At(press));

        Host.SetInputBackend(Host.ParseInputScript($$"""
            {"t": 0, "type": "keydown", "key": "{{key}}"}
            {"t": 0.5, "type": "keyup", "key": "{{key}}"}
            """));
        Host.Step(1);
        Assert.Equal(push, joystick.joystickVector);
        // A key pushes the knob to the full reach from the rest place, and the base stays there
        // because no finger has moved it.
        Near(play.JoystickRest + push * joystick.joystickRadius, Knob(play));
        Assert.Equal(play.JoystickRest, Base(play));
        Near(byDrag, ZarnUtility.ZarnJoystickInput(player, false));

        Host.RunFor(0.6f);
        Assert.Equal(Vector2.Zero, joystick.joystickVector);
        Assert.Equal(play.JoystickRest, Knob(play));
    }

    [Fact]
    public void Two_keys_give_a_diagonal_unit_direction_and_a_press_takes_over_from_the_keys()
    {
        var play = PlayScene.Load();
        var joystick = play.joystick;
        // Neither key is ever released, so from 0.2 s on the press competes with both. It has not
        // been dragged, so the vector must fall to zero although W and D are still down.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0, "type": "keydown", "key": "W"}
            {"t": 0, "type": "keydown", "key": "D"}
            {"t": 0.2, "type": "down", "x": 200, "y": 300}
            """));
        Host.Step(1);
        Near(Vector2.Normalize(Vector2.One), joystick.joystickVector);

        Host.RunFor(0.3f);
        Assert.Equal(Vector2.Zero, joystick.joystickVector);
        Assert.Equal(new Vector2(200f, 300f), Knob(play));
    }

    [Fact]
    public void Hiding_the_input_layer_mid_drag_lets_go_of_the_joystick()
    {
        var play = PlayScene.Load();
        var press = new Vector2(540f, 400f);
        play.joystick.OnPointerDown(At(press));
        play.joystick.OnDrag(At(press + new Vector2(0f, 90f)));

        // No pointer-up is sent in this test, so hiding the layer alone has to clear the drag. The
        // frames between the changes let the hidden state take effect before the layer returns.
        play.movement.isInputActive = false;
        Host.Step(2);
        play.movement.isInputActive = true;
        Host.Step(1);

        Assert.Equal(Vector2.Zero, play.joystick.joystickVector);
        Assert.Equal(play.JoystickRest, Knob(play));
    }

    [Fact]
    public void A_press_let_go_by_hiding_the_layer_stays_ended_until_the_finger_presses_again()
    {
        var play = PlayScene.Load();
        var joystick = play.joystick;
        // The first finger stays down from 0.1 s to 1.5 s, and its second move, at 1.0 s, comes
        // after the layer has been hidden and shown again. The second press, at 1.7 s, is the one
        // that may steer.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0.1, "type": "down", "x": 300, "y": 250}
            {"t": 0.2, "type": "move", "x": 300, "y": 400, "over": 0.1}
            {"t": 1.0, "type": "move", "x": 500, "y": 400, "over": 0.2}
            {"t": 1.5, "type": "up"}
            {"t": 1.7, "type": "down", "x": 300, "y": 250}
            {"t": 1.8, "type": "move", "x": 450, "y": 250, "over": 0.1}
            """));
        Host.RunFor(0.4f);
        Near(Vector2.UnitY, joystick.joystickVector);

        play.movement.isInputActive = false;
        Host.Step(2);
        play.movement.isInputActive = true;
        Host.Step(2);

        // The same finger keeps dragging once the layer is back: the character stays put.
        Host.RunFor(1f);
        Assert.Equal(Vector2.Zero, joystick.joystickVector);
        Assert.Equal(play.JoystickRest, Knob(play));
        Assert.Equal(play.JoystickRest, Base(play));

        // A new press steers again.
        Host.RunFor(0.6f);
        Near(Vector2.UnitX, joystick.joystickVector);
        Assert.Equal(new Vector2(300f, 250f), Base(play));
    }

    [Fact]
    public void Without_a_joystick_the_direction_is_zero_and_an_error_is_logged()
    {
        // An empty scene has no joystick to find, so the lookup must end in a logged error and a
        // zero direction instead of an exception.
        LoadScene(_ => { });
        var player = new SceneObject("Player");
        Assert.Equal(Vector2.Zero, ZarnUtility.ZarnJoystickInput(player.transform, true));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("JoystickMovement", StringComparison.Ordinal));
    }

    [Fact]
    public void A_resized_window_moves_the_rest_place_and_scales_the_radius_even_when_resized_mid_drag()
    {
        var play = PlayScene.Load();
        var joystick = play.joystick;
        var press = new Vector2(300f, 300f);
        joystick.OnPointerDown(At(press));
        joystick.OnDrag(At(press + new Vector2(0f, 50f)));

        // Half the pixels per UI unit: the rest place and the reach halve with it.
        Host.SetScreenSize(540, 960);
        Host.Step(1);
        joystick.OnPointerUp(At(press));
        Host.Step(1);

        Assert.Equal(new Vector2(270f, 210f), joystick.joystickOriginalPos);
        Assert.Equal(85f, joystick.joystickRadius);
        Assert.Equal(joystick.joystickOriginalPos, Base(play));
        Assert.Equal(joystick.joystickOriginalPos, Knob(play));
    }
}
