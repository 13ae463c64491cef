using System.Collections;
using System.Globalization;
using Hearthwood.Engine;

namespace ZarnGames.InputSystem;

/// <summary>
/// Recognises taps and the four swipe directions once per frame, and moves objects sideways by
/// lane swipes or by a hold-and-drag. The gesture flags hold from this component's frame tick to its next.
/// </summary>
public class InputManager : Behaviour
{
    /// <summary>A press must travel further than this, in screen pixels, to count as a swipe.</summary>
    public const float SwipeThreshold = 100f;

    // The hold drag's touch movement is taken relative to the screen width, times this.
    private const float TouchDragFactor = 5f;

    private static InstanceSlot<InputManager> _instance;

    public static InputManager? Instance => _instance.Value;

    public static bool Tap { get; private set; }
    public static bool SwipeLeft { get; private set; }
    public static bool SwipeRight { get; private set; }
    public static bool SwipeUp { get; private set; }
    public static bool SwipeDown { get; private set; }

    public bool isDragging;
    public Vector2 startTouch;
    public Vector2 swipeDelta;
    public int swipeCount;
    public bool isMoving;
    [SerializeField] private float _lastTouchedX;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void Update()
    {
        Tap = SwipeLeft = SwipeRight = SwipeUp = SwipeDown = false;

        if (Input.GetMouseButtonDown(0))
        {
            Tap = isDragging = true;
            startTouch = MousePosition();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            isDragging = false;
            ResetSwipe();
        }

        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                Tap = isDragging = true;
                startTouch = touch.position;
            }
            else if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isDragging = false;
                ResetSwipe();
            }
        }

        swipeDelta = Vector2.Zero;
        if (isDragging && Input.GetMouseButton(0)) swipeDelta = MousePosition() - startTouch;

        if (swipeDelta.Length() > SwipeThreshold)
        {
            if (MathF.Abs(swipeDelta.X) > MathF.Abs(swipeDelta.Y))
            {
                if (swipeDelta.X < 0f) SwipeLeft = true;
                else SwipeRight = true;
            }
            else if (swipeDelta.Y < 0f) SwipeDown = true;
            else SwipeUp = true;
            // One swipe per press: the next one needs a new press.
            ResetSwipe();
        }
    }

    private void ResetSwipe()
    {
        isDragging = false;
        startTouch = Vector2.Zero;
        swipeDelta = Vector2.Zero;
    }

    private static Vector2 MousePosition()
    {
        var p = Input.mousePosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Starts a lane glide when this frame holds a left or right swipe that the lane limits allow.</summary>
    public void SwipeToMoveInput(Transform playerPosition, float unitDistance, float duration, int leftSwipeLimit, int rightSwipeLimit)
    {
        ArgumentNullException.ThrowIfNull(playerPosition);
        if (isMoving) return;
        if (SwipeRight && swipeCount < Math.Abs(rightSwipeLimit))
        {
            swipeCount++;
            StartCoroutine(LaneGlide(playerPosition, duration, unitDistance));
        }
        if (SwipeLeft && swipeCount > -Math.Abs(leftSwipeLimit))
        {
            swipeCount--;
            StartCoroutine(LaneGlide(playerPosition, duration, -unitDistance));
        }
    }

    /// <summary>
    /// Glides along world x. The last position written is the one for the last elapsed time below
    /// the duration, so the object ends a frame's share short of the lane, and the next glide starts there.
    /// </summary>
    private IEnumerator LaneGlide(Transform target, float duration, float offsetX)
    {
        var startX = target.position.X;
        var targetX = startX + offsetX;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            isMoving = true;
            var x = startX + Mathf.Clamp01(elapsed / duration) * (targetX - startX);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "target X : {0}", x));
            var p = target.position;
            target.position = new Vector3(x, p.Y, p.Z);
            elapsed += Time.deltaTime;
            yield return null;
        }
        isMoving = false;
    }

    /// <summary>The transform's position after this frame's sideways drag, kept within the bounds; the caller applies it.</summary>
    public Vector3 HoldToMoveHorizontalInput(Transform playerTransform, float minX, float maxX, float xSpeed)
    {
        ArgumentNullException.ThrowIfNull(playerTransform);
        var a = 0f;
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began) _lastTouchedX = touch.position.X;
            else if (touch.phase == TouchPhase.Moved)
            {
                a = (touch.position.X - _lastTouchedX) * TouchDragFactor / Screen.width;
                _lastTouchedX = touch.position.X;
            }
        }
        else if (Input.GetMouseButton(0)) a = Input.GetAxis("Mouse X");

        var p = playerTransform.position;
        var x = Mathf.Clamp(p.X + a * xSpeed * Time.deltaTime, minX, maxX);
        return new Vector3(x, p.Y, p.Z);
    }
}
