using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>A gamepad held by the test: whatever stick and buttons it sets are what the next frames read.</summary>
internal sealed class PadBackend : IInputBackend
{
    public Vector2 stick;
    public readonly HashSet<GamepadButton> held = new();

    public void Sample(InputState state)
    {
        state.gamepadLeftStick = stick;
        foreach (var b in Enum.GetValues<GamepadButton>()) state.SetGamepadButton(b, held.Contains(b));
    }

    /// <summary>Presses a button for one frame and lets it go on the next.</summary>
    public void Tap(GamepadButton button)
    {
        held.Add(button);
        Host.Step(1);
        held.Remove(button);
        Host.Step(1);
    }
}
