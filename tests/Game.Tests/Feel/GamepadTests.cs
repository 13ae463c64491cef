/*
 * Drives the joystick and the menus with a PadBackend, whose stick and buttons are read on the
 * frames Host steps. The stick test compares the on-screen joystick, its knob and the character's
 * walk with the expected direction. The menu tests tap buttons, each tap taking two frames, and
 * follow PadFocus.current, which is the panel the pad controls at that moment and is null once the
 * pause menu closes.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

public sealed class GamepadTests : GameTestBase
{
    /// <summary>
    /// Drops the depth so that the knob can be compared with its resting point on screen.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Each row gives camera yaw, stick x and y, and the expected world x and z. With the camera
    /// turned by 90 degrees, pushing the stick up (0, 1) walks along world +X instead of +Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0.5f, -0.5f, 0.7071f, -0.7071f)]
    public void The_left_stick_steers_as_the_joystick_does_turned_to_the_camera_with_the_knob_following(float cameraYaw, float x, float y, float worldX, float worldZ)
    {
        var play = PlayScene.Load(cameraYaw: cameraYaw);
        var pad = new PadBackend { stick = new Vector2(x, y) };
        Host.SetInputBackend(pad);
        Host.RunFor(0.5f);
        // The joystick vector has length one however far the stick is pushed: (0.5, -0.5), about
        // 0.71 long, becomes (0.7071, -0.7071), and the knob still sits at the full radius.
        var push = Vector2.Normalize(new Vector2(x, y));
        Assert.Equal(push.X, play.joystick.joystickVector.X, 4);
        Assert.Equal(push.Y, play.joystick.joystickVector.Y, 4);
        var knob = Flat(play.joystick.innerJoystick!.transform.position) - play.JoystickRest;
        Assert.Equal(play.joystick.joystickRadius, knob.Length(), 2);

        // Only the direction is compared, to one decimal, so walking speed does not matter.
        var start = play.movement.transform.position;
        Host.RunFor(0.5f);
        var walked = Vector3.Normalize(play.movement.transform.position - start);
        Assert.Equal(worldX, walked.X, 1);
        Assert.Equal(worldZ, walked.Z, 1);

        // About 0.14 long, not zero, yet it must count as released and send the knob back to rest.
        pad.stick = new Vector2(0.1f, 0.1f);
        Host.Step(2);
        Assert.False(play.joystick.IsMoving);
        Assert.Equal(play.JoystickRest, Flat(play.joystick.innerJoystick!.transform.position));
    }

    [Fact]
    public void Start_opens_the_pause_menu_and_the_south_button_presses_the_focused_resume()
    {
        PlayScene.Load();
        var pad = new PadBackend();
        Host.SetInputBackend(pad);
        // One frame with nothing held, so that the first tap is a change from up to down.
        Host.Step(1);
        pad.Tap(GamepadButton.Start);
        Assert.True(PauseMenu.isPaused);
        var focus = PadFocus.current!;
        Assert.Equal("ResumeButton", focus.focusedButton!.gameObject.name);
        Assert.True(focus.focusedButton.focused);

        // Two steps down go from resume past restart to sound. Pressing that button leaves the
        // menu open, so two steps up lead back to resume.
        pad.Tap(GamepadButton.DpadDown);
        pad.Tap(GamepadButton.DpadDown);
        Assert.Equal("SoundButton", focus.focusedButton!.gameObject.name);
        pad.Tap(GamepadButton.South);
        Assert.False(Sound.effectsOn);

        pad.Tap(GamepadButton.DpadUp);
        pad.Tap(GamepadButton.DpadUp);
        Assert.Equal("ResumeButton", focus.focusedButton!.gameObject.name);
        pad.Tap(GamepadButton.South);
        Assert.False(PauseMenu.isPaused);
        Assert.Null(PadFocus.current);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_restart_question_takes_the_pad_from_the_pause_menu_and_hands_it_back()
    {
        PlayScene.Load();
        var pad = new PadBackend();
        Host.SetInputBackend(pad);
        Host.Step(1);
        pad.Tap(GamepadButton.Start);
        var menu = PadFocus.current!;
        pad.Tap(GamepadButton.DpadDown);
        Assert.Equal("RestartButton", menu.focusedButton!.gameObject.name);
        pad.Tap(GamepadButton.South);

        // The question brings its own PadFocus, which starts on cancel, so a second press of the
        // south button backs out instead of restarting.
        var question = PadFocus.current!;
        Assert.NotSame(menu, question);
        Assert.Equal("CancelButton", question.focusedButton!.gameObject.name);
        // The menu remembers its selected button while the question is open, but that button's own
        // focused flag goes off. The flag is checked again one frame after the menu has the pad
        // back.
        Assert.False(menu.focusedButton!.focused);
        pad.Tap(GamepadButton.South);

        Assert.Same(menu, PadFocus.current);
        Assert.True(PauseMenu.isPaused);
        Host.Step(1);
        Assert.True(menu.focusedButton!.focused);
    }
}
