namespace Hearthwood.Engine;

/// <summary>
/// A virtual camera: a pose the main camera can take. With a follow target it sits
/// <see cref="cameraDistance"/> units behind the target along its fixed viewing angle and glides
/// there with <see cref="damping"/>; without one it keeps its own transform, as a fixed camera.
/// The highest <see cref="priority"/> among active follow cameras drives the main camera's
/// <see cref="CameraBrain"/>; on a tie, the one activated last.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    // The damping time is when this share of a gap has been closed.
    private const float CatchUpShare = 0.99f;
    private static readonly float CatchUpRate = -MathF.Log(1f - CatchUpShare);

    private bool _placed;

    public Transform? follow;

    /// <summary>The fixed viewing angle, euler degrees as <see cref="Transform.eulerAngles"/>.</summary>
    public Vector3 viewAngles = new(50f, 0f, 0f);

    public float cameraDistance = 20f;

    /// <summary>Roughly the seconds the camera takes to catch up with its target; 0 follows rigidly.</summary>
    public float damping = 0.5f;

    public int priority = 10;

    internal long ActivationOrder { get; private set; }

    /// <summary>Where this camera wants to be now: behind its target, or its own pose without one.</summary>
    public Vector3 desiredPosition =>
        follow.IsAlive() ? follow!.position - Vector3.Transform(Vector3.UnitZ, desiredRotation) * cameraDistance : transform.position;

    public Quaternion desiredRotation => follow.IsAlive() ? ViewRotation() : transform.rotation;

    // The viewing angle turned into a rotation twice a frame while it stays the same: kept for the angles it was made from.
    private Quaternion ViewRotation()
    {
        if (!ChangeTracking.enabled || !_rotationKept || !Collider.Same(viewAngles, _rotationOf))
        {
            _rotation = Mathf.Euler(viewAngles);
            _rotationOf = viewAngles;
            _rotationKept = true;
        }
        return _rotation;
    }

    private Quaternion _rotation;
    private Vector3 _rotationOf;
    private bool _rotationKept;

    protected internal override void OnEnable()
    {
        ActivationOrder = CameraSystem.NextActivation();
        _placed = false;
        CameraSystem.FollowCameras.Add(this);
    }

    protected internal override void OnDisable() => CameraSystem.FollowCameras.Remove(this);

    /// <summary>Jumps to the desired pose at once, skipping the damping.</summary>
    public void SnapToTarget() => transform.SetPositionAndRotation(desiredPosition, desiredRotation);

    /// <summary>Frame step 8: glides towards the desired pose. The first step after activation places it there.</summary>
    internal void UpdatePose(float dt)
    {
        if (!follow.IsAlive()) return;
        if (!_placed || damping <= 0f)
        {
            _placed = true;
            SnapToTarget();
            return;
        }
        var share = 1f - MathF.Exp(-CatchUpRate * dt / damping);
        var position = Vector3.Lerp(transform.position, desiredPosition, share);
        var rotation = Quaternion.Slerp(transform.rotation, desiredRotation, share);
        transform.SetPositionAndRotation(position, rotation);
    }
}
