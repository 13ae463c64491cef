using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>
/// Frames the play in the part of the window the screen's bars leave free: the main camera's
/// picture slides (a lens shift; the angle and the distance stay) until the point it looks at, the
/// character or the place a glide shows, sits midway between the lowest banner at the top and the
/// idle joystick when that rests under it (else the window's bottom). Whatever stands around that
/// point is then seen below the banners, on any window. Worked out again when the window, the
/// joystick's rest or the camera changes, not every frame, so the view never sways as the hint line
/// comes and goes or the joystick follows a finger.
/// </summary>
public class SafeFraming : Behaviour
{
    /// <summary>The bars across the top of the screen (the buttons, the hint line); shown or hidden, the framing keeps below them.</summary>
    public List<SceneObject> banners = new();

    /// <summary>Room kept below the banners, above the joystick and above the window's bottom, in the screen's reference units.</summary>
    public float margin = 12f;

    private bool _framed;
    private Camera? _framedCamera;
    private (int width, int height) _framedScreen;
    private Vector3 _framedRest;

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var joystick = JoystickMovement.Instance;
        var rest = joystick != null ? new Vector3(joystick.joystickOriginalPos, joystick.joystickRadius) : Vector3.Zero;
        if (_framed && camera == _framedCamera && _framedScreen == (Screen.width, Screen.height) && rest == _framedRest) return;
        _framed = true;
        _framedCamera = camera;
        _framedScreen = (Screen.width, Screen.height);
        _framedRest = rest;
        var (low, high) = FreeBand(rest);
        camera.lensShift = new Vector2(0f, (low + high) / 2f / Screen.height - 0.5f);
    }

    /// <summary>
    /// The lowest and highest screen height (pixels, y up) of the band down the middle of the window
    /// that the banners and the resting joystick leave free.
    /// </summary>
    private (float low, float high) FreeBand(Vector3 joystickRest)
    {
        var room = margin * Canvas.ScaleFor(Screen.width, Screen.height);
        var high = (float)Screen.height;
        foreach (var banner in banners)
        {
            if (banner.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.worldRect;
            if (r.width > 0f && r.height > 0f) high = MathF.Min(high, r.yMin - room);
        }
        var low = room;
        // Resting in a corner, beside the middle, the joystick covers none of it.
        var middle = Screen.width / 2f;
        if (joystickRest.Z > 0f && MathF.Abs(joystickRest.X - middle) < joystickRest.Z)
            low = MathF.Max(low, joystickRest.Y + joystickRest.Z + room);
        return high > low ? (low, high) : (0f, Screen.height);
    }
}
