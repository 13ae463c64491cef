/*
 * Drives the player through a loaded play scene by sending made-up pointer events to the joystick,
 * stepping the engine host and then reading position, agent velocity and animation. Push sends a
 * press and a drag but no release, so the stick stays held over the steps that follow until a test
 * calls OnPointerUp. Some tests also set flags on shared singletons, such as didWin and
 * isAttacking, to see how they change the choice of animation.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Player;

public sealed class MovementTests : GameTestBase
{
    private static PointerEventData At(Vector2 position) => new() { position = position };

    private static void Push(PlayScene play, Vector2 direction)
    {
        // With Vector2.UnitX the drag lands at (660, 400), 120 units to the right of the press.
        var press = new Vector2(540f, 400f);
        play.joystick.OnPointerDown(At(press));
        play.joystick.OnDrag(At(press + direction * 120f));
    }

    [Fact]
    public void With_input_off_the_joystick_neither_moves_nor_turns_the_character_and_its_layer_stays_hidden()
    {
        var play = PlayScene.Load();
        var player = play.movement;
        player.isInputActive = false;
        Push(play, Vector2.UnitX);
        Host.RunFor(0.5f);

        Assert.Equal(Vector3.Zero, player.transform.position);
        Assert.Equal(Quaternion.Identity, player.transform.rotation);
        Assert.False(play.ui.nonRestrictedInGameCanvas!.activeSelf);

        // The same push must now move the character, which shows that the stillness above came
        // from the flag and not from a push without effect.
        player.isInputActive = true;
        Push(play, Vector2.UnitX);
        Host.RunFor(0.5f);
        Assert.True(play.ui.nonRestrictedInGameCanvas.activeSelf);
        Assert.True(player.transform.position.X > 1f);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(2f, 7f)]
    public void The_agent_speed_is_the_top_speed_and_a_boost_raises_it(float boost, float topSpeed)
    {
        var play = PlayScene.Load();
        var agent = play.movement._agent!;
        // The boost is added to the agent's own speed, so the row with 2 expects 5 + 2 = 7.
        agent.speed += boost;
        Push(play, Vector2.UnitY);
        var fastest = 0f;
        for (var i = 0; i < 90; i++)
        {
            Host.Step(1);
            fastest = MathF.Max(fastest, agent.velocity.Length());
        }
        // The peak would reveal an overshoot; the last velocity shows that the speed is still held
        // after 90 steps.
        Assert.Equal(topSpeed, fastest, 2);
        Assert.Equal(topSpeed, agent.velocity.Length(), 2);
    }

    [Fact]
    public void After_the_win_the_movement_leaves_the_animations_alone()
    {
        var play = PlayScene.Load();
        var anim = play.movement.anim!;
        GameManager.instance!.didWin = true;
        anim.Play("Win");
        Push(play, Vector2.UnitY);
        Host.RunFor(0.5f);
        // Without real motion, a Win clip that is still playing would prove nothing.
        Assert.True(play.movement._agent!.velocity.Length() > 0f);
        Assert.True(anim.IsPlaying("Win"));

        play.joystick.OnPointerUp(At(Vector2.Zero));
        Host.RunFor(1f);
        Assert.True(anim.IsPlaying("Win"));
    }

    [Fact]
    public void Standing_still_during_a_swing_does_not_switch_to_idle()
    {
        var play = PlayScene.Load();
        var anim = play.movement.anim!;
        Push(play, Vector2.UnitY);
        Host.RunFor(0.3f);
        Assert.True(anim.IsPlaying("Run"));

        PlayerAttack.Instance!.isAttacking = true;
        play.joystick.OnPointerUp(At(Vector2.Zero));
        // Zero velocity plus two steps gives the movement frames in which it could switch to idle
        // while the swing lasts.
        Host.RunUntil(() => play.movement._agent!.velocity == Vector3.Zero, 2f);
        Host.Step(2);
        Assert.True(anim.IsPlaying("Run"));

        PlayerAttack.Instance.isAttacking = false;
        Host.Step(1);
        Assert.True(anim.IsPlaying("Idle1"));
    }

    [Fact]
    public void The_latest_movement_created_is_the_registered_one_and_multi_touch_is_switched_off()
    {
        var play = PlayScene.Load();
        Assert.False(Hearthwood.Engine.Input.multiTouchEnabled);
        var second = Spawn("Player", new Vector3(5f, 0f, 0f)).GetComponent<PlayerMovementJoystickExample>()!;
        Assert.Same(second, PlayerMovementJoystickExample.Instance);
        Assert.NotSame(play.movement, second);
        Assert.Same(second.GetComponent<Animator>(), second.anim);
    }
}
