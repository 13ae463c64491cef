using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>
/// Shows the player a place: the follow camera is handed an invisible point that glides from the
/// player to the place for three seconds and back for two, with the player's input off until the
/// camera is home again. Also zooms the follow camera out and back in.
/// </summary>
public class CameraTargetChangingSmoothly : Behaviour
{
    public const string FollowPointName = "CameraTarget";
    private const float OutwardDuration = 3f;
    private const float ReturnDuration = 2f;

    private static InstanceSlot<CameraTargetChangingSmoothly> _instance;

    public static CameraTargetChangingSmoothly? Instance => _instance.Value;

    /// <summary>Glide speed of the follow point in units per second, both ways.</summary>
    public float transitionTime = 15f;
    public FollowCamera? myCam;
    public Transform? playerTransform;
    public Transform? targetPos;
    public Transform? createdobj;
    public float timeElapsed;
    public bool isTransition;
    public bool isBack;
    public bool activateTutorialCam;

    // Every point made so far that a return has not yet cleared away, the current one included.
    private readonly List<Transform> _followPoints = new();

    protected override void Awake() => _instance.KeepLast(this);

    public void TransitionMoveToTarget(Transform target)
    {
        if (!activateTutorialCam) return;
        // In this component's scene, so a point left over goes with the scene.
        var point = gameObject.scene!.CreateObject(FollowPointName).transform;
        point.position = playerTransform!.position;
        createdobj = point;
        _followPoints.Add(point);
        targetPos = target;
        isTransition = true;
    }

    /// <summary>Pulls the camera in to 35 over a second, then out to 50 between the second and fourth second.</summary>
    public void ZoomPlayer()
    {
        var cam = myCam!;
        Tween.Float(() => cam.cameraDistance, d => cam.cameraDistance = d, 35f, 1f).SetTarget(cam);
        Tween.Float(() => cam.cameraDistance, d => cam.cameraDistance = d, 50f, 2f).SetDelay(2f).SetTarget(cam);
    }

    protected override void Update()
    {
        if (isTransition)
        {
            myCam!.follow = createdobj;
            GlideTowards(targetPos!.position);
            PlayerMovementJoystickExample.Instance!.isInputActive = false;
            if (HasTimeElapsed(OutwardDuration))
            {
                myCam.follow = targetPos;
                isTransition = false;
                isBack = true;
            }
        }

        // Also on the tick the outward phase ended, so the camera is back on the point at once.
        if (isBack)
        {
            myCam!.follow = createdobj;
            GlideTowards(playerTransform!.position);
            if (HasTimeElapsed(ReturnDuration))
            {
                myCam.follow = playerTransform;
                isBack = false;
                PlayerMovementJoystickExample.Instance!.isInputActive = true;
                RemoveFinishedPoints();
            }
        }
    }

    // Both phases share this one timer.
    private bool HasTimeElapsed(float duration) => IntervalTimer.Tick(ref timeElapsed, duration);

    private void GlideTowards(Vector3 destination)
    {
        var point = createdobj!;
        var step = transitionTime * Time.deltaTime;
        var gap = destination - point.position;
        var distance = gap.Length();
        point.position = distance <= step ? destination : point.position + gap / distance * step;
    }

    /// <summary>
    /// A return that ends retires every point made so far, except the current one when a newer
    /// transition is still gliding it outward.
    /// </summary>
    private void RemoveFinishedPoints()
    {
        var keep = isTransition ? createdobj : null;
        foreach (var point in _followPoints)
            if (point != keep) SceneObject.Destroy(point.gameObject);
        _followPoints.Clear();
        if (keep != null) _followPoints.Add(keep);
        else createdobj = null;
    }
}
