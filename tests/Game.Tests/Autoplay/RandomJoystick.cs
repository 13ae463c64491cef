using Hearthwood.Engine;
using ZarnGames.InputSystem;

namespace Game.Tests.Autoplay;

/// <summary>
/// A person wandering about: one finger on the joystick dragged in a new random direction every
/// half second to second and a half, and now and then let go for a moment.
/// </summary>
internal sealed class RandomJoystick(int seed) : IInputBackend
{
    private readonly System.Random _random = new(seed);
    private float _nextChange;
    private Vector2 _press;
    private Vector2 _drag;
    private bool _down;

    public void Sample(InputState state)
    {
        var joystick = JoystickMovement.Instance;
        if (Time.unscaledTime >= _nextChange)
        {
            _nextChange = Time.unscaledTime + 0.5f + (float)_random.NextDouble();
            var angle = (float)(_random.NextDouble() * Math.PI * 2);
            _down = _random.NextDouble() > 0.15;
            _press = joystick != null && joystick.joystickRadius > 0f ? joystick.joystickOriginalPos
                : new Vector2(Screen.width * 0.5f, Screen.height * 0.25f);
            var reach = joystick?.joystickRadius > 0f ? joystick.joystickRadius : 80f;
            _drag = _press + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            state.ReleaseTouch(0);
            return;
        }
        if (_down) state.SetTouch(0, _drag);
        else state.ReleaseTouch(0);
    }
}
