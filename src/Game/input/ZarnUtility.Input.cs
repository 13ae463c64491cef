using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>Static entry points for the joystick and the gesture inputs.</summary>
public static partial class ZarnUtility
{
    /// <summary>
    /// The joystick's direction on the ground, turned to the main camera's heading: x along world x,
    /// y along world z, a unit vector or zero. With <paramref name="canRotate"/> the player faces it at once.
    /// </summary>
    public static Vector2 ZarnJoystickInput(Transform playerTransform, bool canRotate)
    {
        ArgumentNullException.ThrowIfNull(playerTransform);
        var joystick = JoystickMovement.Instance;
        if (joystick == null)
        {
            Hearthwood.Engine.Log.Error("JoystickMovement is not assigned in the joystick template object. Please assign a JoystickMovement component to it.");
            return Vector2.Zero;
        }

        var v = joystick.joystickVector;
        if (MathF.Abs(v.X) + MathF.Abs(v.Y) == 0f) return Vector2.Zero;

        var cameraYaw = Camera.main!.transform.eulerAngles.Y;
        var angle = (MathF.Atan2(v.Y, v.X) * Mathf.Rad2Deg - cameraYaw) * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (canRotate) playerTransform.rotation = Mathf.LookRotation(new Vector3(d.X, 0f, d.Y), Vector3.UnitY);
        return d;
    }

    /// <summary>Starts a lane glide of the transform on a left or right swipe within the lane limits; call once per frame.</summary>
    public static void SwipeToMoveInput(Transform playerTransform, float unitDistance, float duration, int leftSwipeLimit, int rightSwipeLimit) =>
        InputManager.Instance!.SwipeToMoveInput(playerTransform, unitDistance, duration, leftSwipeLimit, rightSwipeLimit);

    /// <summary>The transform's position after this frame's sideways hold-and-drag, within the bounds.</summary>
    public static Vector3 HoldToMoveHorizontalInput(Transform playerTransform, float minX, float maxX, float xSpeed) =>
        InputManager.Instance!.HoldToMoveHorizontalInput(playerTransform, minX, maxX, xSpeed);
}
