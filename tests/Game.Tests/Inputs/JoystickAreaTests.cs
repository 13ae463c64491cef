/*
 * Checks which presses reach the joystick: scripted touches run through the host's input, and one
 * below the top bar must steer the player while one on a top bar button must leave the joystick
 * idle.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Inputs;

public sealed class JoystickAreaTests : GameTestBase
{
    [Theory]
    [InlineData(540f, 1550f)]
    [InlineData(200f, 1300f)]
    [InlineData(900f, 150f)]
    public void A_press_anywhere_below_the_top_bar_steers(float x, float y)
    {
        var play = PlayScene.Load();
        // Screen y grows upward, so y - 200 drags down and gives (0, -1). The press at y = 150
        // ends at -50, past the window's lower edge, and must steer all the same.
        Host.SetInputBackend(Host.ParseInputScript(
            $"{{\"t\": 0.1, \"type\": \"down\", \"x\": {x}, \"y\": {y}}}\n" +
            $"{{\"t\": 0.2, \"type\": \"move\", \"x\": {x}, \"y\": {y - 200}, \"over\": 0.1}}\n"));
        Host.RunFor(0.5f);
        Assert.Equal(new Vector2(x, y), play.joystick.joystickTouchPos);
        Assert.Equal(new Vector2(0f, -1f), play.joystick.joystickVector);
        Host.RunFor(0.5f);
        Assert.True(play.movement.transform.position.Z < -1f, $"walked toward the camera, at {play.movement.transform.position}");
    }

    [Fact]
    public void A_press_on_a_top_bar_button_is_the_buttons_not_the_joysticks()
    {
        var play = PlayScene.Load();
        // The restart button, top left: it asks before restarting.
        Host.SetInputBackend(Host.ParseInputScript("{\"t\": 0.1, \"type\": \"tap\", \"x\": 115, \"y\": 1795}\n"));
        Host.RunFor(0.3f);
        Assert.True(PauseMenu.instance!.confirmPanel!.activeInHierarchy);
        Assert.False(play.joystick.IsMoving);
    }
}
