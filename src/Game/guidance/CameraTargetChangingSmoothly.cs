using Hearthwood.Engine;
using ZarnGames.InputSystem;
using ZarnGames.Utils;

/// <summary>
/// Shows the player a place: the follow camera is handed an invisible point that glides from the
/// player to the place for three seconds and back for two, with the player's input off until the
/// camera is home again. A press or a drag on the joystick's area (or the keys and stick that
/// steer like it) during a glide skips the rest of it: the camera is on the player at once and
/// input is on. Also zooms the follow camera out and back in.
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

    /// <summary>A glide is showing a place or coming back from it; the player's input is off meanwhile.</summary>
    public bool isGliding => isTransition || isBack;

    protected override void Update()
    {
        if (isGliding && SkipAsked())
        {
            SkipGlide();
            return;
        }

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

    /// <summary>
    /// A new press on the joystick's area, a finger or the mouse dragged across it, or a steering
    /// key or the stick held: the player wants to move, so the glide is in the way.
    /// </summary>
    private static bool SkipAsked()
    {
        if (Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f) return true;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if ((touch.phase == TouchPhase.Began || (touch.phase == TouchPhase.Moved && touch.deltaPosition != Vector2.Zero))
                && OnJoystickArea(touch.position)) return true;
        }
        var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var pressed = Input.GetMouseButtonDown(0) || (Input.GetMouseButton(0) && Input.mousePositionDelta != Vector2.Zero);
        return pressed && OnJoystickArea(pointer);
    }

    /// <summary>Inside the joystick's area as last laid out (the layer is hidden during a glide, so nothing hits it now).</summary>
    private static bool OnJoystickArea(Vector2 point)
    {
        var area = JoystickMovement.Instance?.GetComponent<RectTransform>();
        return area == null || area.worldRect.Contains(point);
    }

    /// <summary>Ends both phases now: the camera back on the player without its smoothing, the input on, the points gone.</summary>
    private void SkipGlide()
    {
        isTransition = false;
        isBack = false;
        timeElapsed = 0f;
        myCam!.follow = playerTransform;
        myCam.SnapToTarget();
        PlayerMovementJoystickExample.Instance!.isInputActive = true;
        RemoveFinishedPoints();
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
