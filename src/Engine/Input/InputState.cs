namespace Hearthwood.Engine;

/// <summary>
/// What is held right now, as a backend reports it. The state persists from frame to frame, so a
/// backend only writes what changed (or everything, if it polls).
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    public const int MaxTouches = 10;

    private static readonly int KeySlots = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _buttons = new bool[MouseButtonCount];
    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _pad = new bool[GamepadButtonCount];
    private readonly int[] _fingerIds = new int[MaxTouches];
    private readonly Vector2[] _fingerPositions = new Vector2[MaxTouches];

    /// <summary>The mouse pointer in pixels, bottom-left origin.</summary>
    public Vector2 pointerPosition { get; set; }

    /// <summary>Fingers down, in the order they landed.</summary>
    public int touchCount { get; private set; }

    /// <summary>Set by a backend when the system took the fingers away; the next sample ends them as cancelled.</summary>
    public bool touchesCanceled { get; private set; }

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && _buttons[button];

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        _buttons[button] = held;
    }

    public bool IsKeyHeld(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        if (key != KeyCode.None) _keys[(int)key] = held;
    }

    /// <summary>The first gamepad's left stick, each axis in [-1, 1], y up (pushed away from the player).</summary>
    public Vector2 gamepadLeftStick { get; set; }

    public bool IsGamepadButtonHeld(GamepadButton button) => (uint)button < (uint)_pad.Length && _pad[(int)button];

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button >= (uint)_pad.Length) throw new ArgumentOutOfRangeException(nameof(button), button, "Unknown gamepad button.");
        _pad[(int)button] = held;
    }

    public int GetFingerId(int index) => _fingerIds[CheckIndex(index)];
    public Vector2 GetFingerPosition(int index) => _fingerPositions[CheckIndex(index)];

    /// <summary>Puts a finger down, or moves it if it is already down. Fingers beyond the tenth are ignored.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        var i = IndexOf(fingerId);
        if (i < 0)
        {
            if (touchCount == MaxTouches) return;
            i = touchCount++;
            _fingerIds[i] = fingerId;
        }
        _fingerPositions[i] = position;
    }

    public void ReleaseTouch(int fingerId)
    {
        var i = IndexOf(fingerId);
        if (i < 0) return;
        for (var j = i; j < touchCount - 1; j++)
        {
            _fingerIds[j] = _fingerIds[j + 1];
            _fingerPositions[j] = _fingerPositions[j + 1];
        }
        touchCount--;
    }

    public void CancelTouches()
    {
        touchCount = 0;
        touchesCanceled = true;
    }

    /// <summary>Lets go of every button, key and finger, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_buttons);
        Array.Clear(_keys);
        Array.Clear(_pad);
        gamepadLeftStick = Vector2.Zero;
        touchCount = 0;
    }

    internal void AcknowledgeCancel() => touchesCanceled = false;

    internal void Clear()
    {
        ReleaseAll();
        touchesCanceled = false;
        pointerPosition = Vector2.Zero;
    }

    internal static int KeySlotCount => KeySlots;

    /// <summary>Every key, gamepad button and mouse button held, one slot each, as the Is*Held questions answer them.</summary>
    internal void CopyHeld(bool[] keys, bool[] pad, bool[] buttons)
    {
        _keys.CopyTo(keys, 0);
        _pad.CopyTo(pad, 0);
        _buttons.CopyTo(buttons, 0);
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < touchCount; i++)
            if (_fingerIds[i] == fingerId) return i;
        return -1;
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)touchCount ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"Only {touchCount} fingers are down.");
}
