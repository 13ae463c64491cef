namespace Hearthwood.Engine;

/// <summary>
/// The game's view of the player's hands: mouse buttons, pointer, touches and keys, sampled once at
/// the start of every frame from the current <see cref="IInputBackend"/>. Screen positions are in
/// pixels from the bottom left, y up. The first touch also drives mouse button 0 and the pointer,
/// so code written for the mouse works on a touch screen.
/// </summary>
public static class Input
{
    /// <summary>"Mouse X" and "Mouse Y" report the pointer's movement this frame in pixels times this factor.</summary>
    public const float MouseAxisScale = 0.1f;

    private static readonly InputState State = new();
    private static IInputBackend? _backend;

    private static readonly bool[] ButtonsHeld = new bool[InputState.MouseButtonCount];
    private static readonly bool[] ButtonsWere = new bool[InputState.MouseButtonCount];
    private static readonly bool[] KeysHeld = new bool[InputState.KeySlotCount];
    private static readonly bool[] KeysWere = new bool[InputState.KeySlotCount];
    private static readonly bool[] PadHeld = new bool[InputState.GamepadButtonCount];
    private static readonly bool[] PadWere = new bool[InputState.GamepadButtonCount];
    private static Vector2 _leftStick;

    /// <summary>A stick pushed less than this far counts as at rest: worn sticks never sit exactly at the centre.</summary>
    public const float StickDeadZone = 0.25f;

    private static readonly Touch[] Touches = new Touch[InputState.MaxTouches * 2];
    private static int _touchCount;
    private static readonly int[] LiveIds = new int[InputState.MaxTouches];
    private static readonly Vector2[] LivePositions = new Vector2[InputState.MaxTouches];
    private static int _liveCount;
    private static readonly int[] NextIds = new int[InputState.MaxTouches];
    private static readonly Vector2[] NextPositions = new Vector2[InputState.MaxTouches];
    private static readonly int[] IgnoredIds = new int[InputState.MaxTouches];
    private static int _ignoredCount;

    private static Vector2 _pointer;
    private static Vector2 _pointerDelta;
    private static bool _sampledOnce;

    /// <summary>When off, only the first finger to land is reported until it lifts.</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    internal static IInputBackend? backend => _backend;

    /// <summary>Chooses where input comes from (the window, a script, or nothing); held state starts empty.</summary>
    internal static void SetBackend(IInputBackend? source)
    {
        _backend = source;
        State.Clear();
    }

    public static Vector3 mousePosition => new(_pointer.X, _pointer.Y, 0f);

    /// <summary>The pointer's movement since the previous frame, in pixels; zero on the frame a press lands.</summary>
    public static Vector2 mousePositionDelta => _pointerDelta;

    public static bool GetMouseButton(int button) => (uint)button < (uint)ButtonsHeld.Length && ButtonsHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < (uint)ButtonsHeld.Length && ButtonsHeld[button] && !ButtonsWere[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < (uint)ButtonsHeld.Length && !ButtonsHeld[button] && ButtonsWere[button];

    public static bool GetKey(KeyCode key) => (uint)key < (uint)KeysHeld.Length && KeysHeld[(int)key];
    public static bool GetKeyDown(KeyCode key) => (uint)key < (uint)KeysHeld.Length && KeysHeld[(int)key] && !KeysWere[(int)key];
    public static bool GetKeyUp(KeyCode key) => (uint)key < (uint)KeysHeld.Length && !KeysHeld[(int)key] && KeysWere[(int)key];

    public static bool GetGamepadButton(GamepadButton b) => (uint)b < (uint)PadHeld.Length && PadHeld[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => (uint)b < (uint)PadHeld.Length && PadHeld[(int)b] && !PadWere[(int)b];
    public static bool GetGamepadButtonUp(GamepadButton b) => (uint)b < (uint)PadHeld.Length && !PadHeld[(int)b] && PadWere[(int)b];

    /// <summary>The first gamepad's left stick, each axis in [-1, 1], y up; zero inside the dead zone.</summary>
    public static Vector2 gamepadLeftStick => _leftStick;

    /// <summary>Any key or mouse button is held.</summary>
    public static bool anyKey
    {
        get
        {
            foreach (var k in KeysHeld) if (k) return true;
            foreach (var b in ButtonsHeld) if (b) return true;
            return false;
        }
    }

    /// <summary>Fingers this frame, including those that lifted since the last frame (reported once, as ended).</summary>
    public static int touchCount => _touchCount;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");

    /// <summary>
    /// "Mouse X" / "Mouse Y": pointer movement this frame in pixels times <see cref="MouseAxisScale"/>.
    /// "Horizontal" / "Vertical": -1, 0 or 1 from the arrow keys and A/D, W/S, or the gamepad's left
    /// stick when no key of the axis is held.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => _pointerDelta.X * MouseAxisScale,
        "Mouse Y" => _pointerDelta.Y * MouseAxisScale,
        "Horizontal" => KeysOrStick(KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A), _leftStick.X),
        "Vertical" => KeysOrStick(KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S), _leftStick.Y),
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up.", nameof(axisName)),
    };

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float KeyAxis(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private static float KeysOrStick(float keys, float stick) => keys != 0f ? keys : stick;

    /// <summary>Frame step 1: the backend reports, then edges and touch phases are worked out.</summary>
    internal static void Sample()
    {
        if (_backend != null)
        {
            try { _backend.Sample(State); }
            catch (Exception e) { Log.Exception(e, _backend); }
        }

        Array.Copy(KeysHeld, KeysWere, KeysHeld.Length);
        Array.Copy(PadHeld, PadWere, PadHeld.Length);
        Array.Copy(ButtonsHeld, ButtonsWere, ButtonsHeld.Length);
        // Copied whole: one question per key was most of a frame's sampling.
        State.CopyHeld(KeysHeld, PadHeld, ButtonsHeld);

        SampleTouches();

        var stick = State.gamepadLeftStick;
        _leftStick = stick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);

        var fromTouch = _touchCount > 0;
        if (fromTouch && Touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) ButtonsHeld[0] = true;

        var pointer = fromTouch ? Touches[0].position : State.pointerPosition;
        var pressLanded = ButtonsHeld[0] && !ButtonsWere[0];
        _pointerDelta = _sampledOnce && !pressLanded ? pointer - _pointer : Vector2.Zero;
        _pointer = pointer;
        _sampledOnce = true;
    }

    private static void SampleTouches()
    {
        var canceled = State.touchesCanceled;
        State.AcknowledgeCancel();
        _touchCount = 0;
        var next = 0;

        // Fingers already tracked keep their order: they move, rest, or end.
        for (var i = 0; i < _liveCount; i++)
        {
            var id = LiveIds[i];
            var at = IndexInState(id);
            if (at < 0)
            {
                Touches[_touchCount++] = new Touch(id, LivePositions[i], Vector2.Zero, canceled ? TouchPhase.Canceled : TouchPhase.Ended);
                continue;
            }
            var position = State.GetFingerPosition(at);
            var delta = position - LivePositions[i];
            Touches[_touchCount++] = new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            NextIds[next] = id;
            NextPositions[next++] = position;
        }

        // New fingers begin, unless multi-touch is off and one is already tracked.
        for (var s = 0; s < State.touchCount; s++)
        {
            var id = State.GetFingerId(s);
            if (Contains(LiveIds, _liveCount, id) || Contains(IgnoredIds, _ignoredCount, id)) continue;
            if (!multiTouchEnabled && next > 0) continue;
            var position = State.GetFingerPosition(s);
            Touches[_touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Began);
            NextIds[next] = id;
            NextPositions[next++] = position;
        }

        Array.Copy(NextIds, LiveIds, next);
        Array.Copy(NextPositions, LivePositions, next);
        _liveCount = next;

        // A finger passed over stays ignored until it lifts, so it never shows up mid-gesture.
        _ignoredCount = 0;
        for (var s = 0; s < State.touchCount; s++)
        {
            var id = State.GetFingerId(s);
            if (!Contains(LiveIds, _liveCount, id)) IgnoredIds[_ignoredCount++] = id;
        }
    }

    private static int IndexInState(int fingerId)
    {
        for (var s = 0; s < State.touchCount; s++)
            if (State.GetFingerId(s) == fingerId) return s;
        return -1;
    }

    private static bool Contains(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
            if (ids[i] == id) return true;
        return false;
    }

    internal static void Reset()
    {
        _backend = null;
        State.Clear();
        Array.Clear(ButtonsHeld);
        Array.Clear(ButtonsWere);
        Array.Clear(KeysHeld);
        Array.Clear(KeysWere);
        Array.Clear(PadHeld);
        Array.Clear(PadWere);
        _leftStick = Vector2.Zero;
        _touchCount = 0;
        _liveCount = 0;
        _ignoredCount = 0;
        _pointer = Vector2.Zero;
        _pointerDelta = Vector2.Zero;
        _sampledOnce = false;
        multiTouchEnabled = true;
    }
}
