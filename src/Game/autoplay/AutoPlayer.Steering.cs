using Hearthwood.Engine;
using ZarnGames.InputSystem;

// The built-in player's steering: the one finger on the joystick, pressed, dragged toward the next
// corner of a route and lifted where the character should stand.
public sealed partial class AutoPlayer
{
    private const int FingerId = 0;

    private bool _holding;
    private Vector2 _pressPoint;
    private JoystickMovement? _heldJoystick;

    private readonly RouteWalk _walk = new();
    private object? _walkTarget;

    /// <summary>
    /// The drag direction on screen (unit, y up) that makes the joystick walk the character along a
    /// ground direction (x along world x, y along world z): the joystick turns screen directions by
    /// the camera's heading, so this turns the other way.
    /// </summary>
    public static Vector2 ScreenDirectionFor(Vector2 groundDirection, float cameraYawDegrees)
    {
        var angle = MathF.Atan2(groundDirection.Y, groundDirection.X) + cameraYawDegrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// Holds the finger on the joystick dragged toward the next corner of the route to the goal;
    /// false when the walk has stopped getting anywhere even after a fresh map and route.
    /// With <paramref name="finalApproach"/> the last stretch heads straight for the goal, so the
    /// agent slides against a trunk or a wall until something else stops the walk.
    /// </summary>
    private bool WalkTo(InputState state, object target, Vector2 goalPoint, Trader? goalTrader, Vector3 at, JoystickMovement joystick, float yaw, bool finalApproach, bool toTrash = false)
    {
        var here = Flat(at);
        if (!ReferenceEquals(target, _walkTarget) || !_walk.Leads(goalPoint))
        {
            _walkTarget = target;
            if (!_walk.Start(_grid!, here, goalPoint, goalTrader, toTrash)) return false;
        }

        var aim = _walk.Aim(_grid!, here, goalPoint, finalApproach, freshProgressPerCorner: true, out _);
        var toward = aim - here;
        var distance = toward.Length();
        if (_walk.Stuck(distance) && !Unstick(here, goalPoint, goalTrader, toTrash)) return false;

        if (!_holding)
        {
            PressJoystick(state, joystick);
            return true;
        }
        if (distance < 1e-3f) return true;
        var drag = _pressPoint + ScreenDirectionFor(toward / distance, yaw) * joystick.joystickRadius;
        var onScreen = new Vector2(Math.Clamp(drag.X, 0f, Screen.width - 1), Math.Clamp(drag.Y, 0f, Screen.height - 1));
        state.SetTouch(FingerId, onScreen);
        return true;
    }

    /// <summary>Puts the finger down where the joystick rests, or in the middle of its area, wherever the joystick is what a touch there would hit.</summary>
    private void PressJoystick(InputState state, JoystickMovement joystick)
    {
        var area = joystick.GetComponent<RectTransform>();
        if (area == null) return;
        var rect = area.worldRect;
        var point = rect.Contains(joystick.joystickOriginalPos) ? joystick.joystickOriginalPos : rect.center;
        if (!Hits(point, joystick.gameObject))
        {
            point = rect.center;
            if (!Hits(point, joystick.gameObject)) return;
        }
        state.SetTouch(FingerId, point);
        _holding = true;
        _heldJoystick = joystick;
        _pressPoint = point;
    }

    private void Stand(InputState state)
    {
        if (_holding) Lift(state);
        _walkTarget = null;
        _walk.Forget();
        _walk.ResetProgress();
    }

    private void Lift(InputState state)
    {
        state.ReleaseTouch(FingerId);
        _holding = false;
        _heldJoystick = null;
    }
}
