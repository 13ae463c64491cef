namespace Hearthwood.Engine;

/// <summary>
/// Starts tweens: smooth changes of a transform or a value over scaled time, advanced by the
/// engine after animators and particles each frame. Every tween starts from wherever its target
/// stands when its delay is over, eases out-quad unless told otherwise, and is dropped quietly
/// once its transform (or the object given to <see cref="Tweener.SetTarget(SceneObject)"/>) is
/// no longer alive.
/// </summary>
public static class Tween
{
    /// <summary>Moves to a world position.</summary>
    public static Tweener Move(Transform target, Vector3 position, float duration) =>
        Start(TweenKind.Position, target, duration, position);

    public static Tweener LocalMove(Transform target, Vector3 localPosition, float duration) =>
        Start(TweenKind.LocalPosition, target, duration, localPosition);

    /// <summary>Moves only the world height, leaving x and z free for other motion.</summary>
    public static Tweener MoveY(Transform target, float y, float duration) =>
        Start(TweenKind.PositionY, target, duration, new Vector3(y, 0f, 0f));

    /// <summary>Turns to a world rotation by the shortest path; euler degrees as <see cref="Transform.eulerAngles"/>.</summary>
    public static Tweener Rotate(Transform target, Vector3 eulerDegrees, float duration) =>
        Rotate(target, Mathf.Euler(eulerDegrees), duration);

    public static Tweener Rotate(Transform target, Quaternion rotation, float duration) =>
        StartRotation(TweenKind.Rotation, target, duration, rotation);

    public static Tweener LocalRotate(Transform target, Vector3 eulerDegrees, float duration) =>
        LocalRotate(target, Mathf.Euler(eulerDegrees), duration);

    public static Tweener LocalRotate(Transform target, Quaternion localRotation, float duration) =>
        StartRotation(TweenKind.LocalRotation, target, duration, localRotation);

    /// <summary>
    /// Turns by a number of degrees about a world axis, from the rotation at the start; any angle,
    /// so a full 360° spin comes back to where it began.
    /// </summary>
    public static Tweener RotateAround(Transform target, Vector3 axis, float degrees, float duration)
    {
        if (axis.LengthSquared() < 1e-12f) throw new ArgumentException("The axis of a turn must not be zero.", nameof(axis));
        var state = Begin(TweenKind.RotateAround, target, duration, new Vector3(degrees, 0f, 0f));
        state.Axis = Vector3.Normalize(axis);
        return new Tweener(state);
    }

    public static Tweener Scale(Transform target, Vector3 localScale, float duration) =>
        Start(TweenKind.Scale, target, duration, localScale);

    public static Tweener Scale(Transform target, float uniformScale, float duration) =>
        Start(TweenKind.Scale, target, duration, new Vector3(uniformScale));

    /// <summary>
    /// Shakes the local position and comes back to rest: <paramref name="vibrato"/> offsets of up
    /// to <paramref name="strength"/> units, each turned from the reverse of the last by up to
    /// <paramref name="randomness"/> degrees, shrinking towards the end with <paramref name="fadeOut"/>.
    /// Eases linearly unless told otherwise; directions come from <see cref="Rng"/>.
    /// </summary>
    public static Tweener ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(strength);
        var state = Begin(TweenKind.ShakePosition, target, duration, Vector3.Zero);
        state.ShakeStrength = strength;
        state.ShakeVibrato = Math.Max(vibrato, 1);
        state.ShakeRandomness = Math.Clamp(randomness, 0f, 180f);
        state.ShakeFadeOut = fadeOut;
        if (state.ShakeOffsets.Length < state.ShakeVibrato + 2) state.ShakeOffsets = TweenManager.RentShakeOffsets(state.ShakeVibrato + 2);
        return new Tweener(state);
    }

    /// <summary>Drives any float: reads the start through the getter, writes each frame through the setter.</summary>
    public static Tweener Float(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckDuration(duration);
        var state = TweenManager.Rent(TweenKind.Float, null, duration);
        state.Getter = getter;
        state.Setter = setter;
        state.Value = new Vector3(end, 0f, 0f);
        return new Tweener(state);
    }

    /// <summary>Kills every tween of this transform; returns how many there were.</summary>
    public static int Kill(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.KillAll(target);
    }

    public static void KillAll() => TweenManager.KillAll();

    /// <summary>Tweens waiting for their delay or running.</summary>
    public static int ActiveCount => TweenManager.ActiveCount;

    private static Tweener Start(TweenKind kind, Transform target, float duration, Vector3 value) =>
        new(Begin(kind, target, duration, value));

    private static Tweener StartRotation(TweenKind kind, Transform target, float duration, Quaternion rotation)
    {
        var state = Begin(kind, target, duration, Vector3.Zero);
        state.RotationValue = Quaternion.Normalize(rotation);
        return new Tweener(state);
    }

    private static TweenState Begin(TweenKind kind, Transform target, float duration, Vector3 value)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckDuration(duration);
        var state = TweenManager.Rent(kind, target, duration);
        state.Value = value;
        return state;
    }

    private static void CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
    }
}
