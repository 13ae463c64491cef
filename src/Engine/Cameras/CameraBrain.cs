namespace Hearthwood.Engine;

/// <summary>
/// Put on the main camera: each frame it takes the pose of the leading <see cref="FollowCamera"/>,
/// and when another one takes the lead it blends from the current view to the new camera over
/// <see cref="blendTime"/> seconds, easing in and out.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private FollowCamera? _blendFrom;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _blendElapsed;
    private float _blendDuration;

    public float blendTime = 0.5f;

    /// <summary>The follow camera whose pose the main camera takes, or is blending to.</summary>
    public FollowCamera? activeCamera { get; private set; }

    public bool isBlending => _blendElapsed < _blendDuration;

    protected internal override void OnEnable()
    {
        activeCamera = null;
        _blendDuration = 0f;
        CameraSystem.Brains.Add(this);
    }

    protected internal override void OnDisable() => CameraSystem.Brains.Remove(this);

    /// <summary>Frame step 8, after the follow cameras have moved.</summary>
    internal void Drive(float dt)
    {
        var lead = CameraSystem.Leader();
        if (lead == null)
        {
            activeCamera = null;
            _blendDuration = 0f;
            return;
        }
        if (lead != activeCamera)
        {
            if (activeCamera != null && blendTime > 0f)
            {
                // A switch in the middle of a blend starts from the view as it is, not from either camera.
                _blendFrom = isBlending ? null : activeCamera;
                _fromPosition = transform.position;
                _fromRotation = transform.rotation;
                _blendElapsed = 0f;
                _blendDuration = blendTime;
            }
            else _blendDuration = 0f;
            activeCamera = lead;
        }

        var position = lead.transform.position;
        var rotation = lead.transform.rotation;
        if (isBlending)
        {
            // Blend from the previous camera as it keeps moving, or from where it was last seen once it is gone.
            if (_blendFrom.IsAlive() && _blendFrom!.isActiveAndEnabled)
            {
                _fromPosition = _blendFrom.transform.position;
                _fromRotation = _blendFrom.transform.rotation;
            }
            _blendElapsed += dt;
            var e = Easing.Evaluate(Ease.InOutQuad, Mathf.Clamp01(_blendElapsed / _blendDuration));
            position = Vector3.Lerp(_fromPosition, position, e);
            rotation = Quaternion.Slerp(_fromRotation, rotation, e);
            if (!isBlending) _blendFrom = null;
        }
        transform.SetPositionAndRotation(position, rotation);
    }
}
