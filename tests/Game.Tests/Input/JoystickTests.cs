/*
 * Checks that the loaded play scene gives the joystick a radius of 170 and a rest position of
 * (540, 420).
 */
using Hearthwood.Engine;

namespace Game.Tests.InputSystem;

public sealed class JoystickTests : GameTestBase
{
    [Fact]
    public void The_ui_template_loads_with_the_joystick_at_rest()
    {
        var play = PlayScene.Load();
        Assert.Equal(170f, play.joystick.joystickRadius);
        Assert.Equal(new Vector2(540f, 420f), play.JoystickRest);
    }
}
