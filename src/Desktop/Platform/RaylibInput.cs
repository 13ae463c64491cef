/*
 * Copies the state of Raylib's devices into the engine's InputState each time Sample is called.
 * Mouse, touches, keys and gamepad are read in turn, with two static tables pairing engine keys
 * and buttons with Raylib's. Between calls it remembers which touches were down, to release the
 * ones that have gone, and whether a suspension has already let everything go.
 */
using Hearthwood.Engine;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>Feeds the engine the window's mouse, touches, keys and first gamepad, with screen y pointing up.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// A key reaches the engine only through a pair in this table, so a new KeyCode needs an entry
    /// in BuildKeyTable.
    /// </summary>
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>
    /// Pairs face buttons by position rather than by printed letter: South is the lowest of the
    /// right-hand four.
    /// </summary>
    private static readonly (Hearthwood.Engine.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (Hearthwood.Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Hearthwood.Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Hearthwood.Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Hearthwood.Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Hearthwood.Engine.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Hearthwood.Engine.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Hearthwood.Engine.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Hearthwood.Engine.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Hearthwood.Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Hearthwood.Engine.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
    ];
    /// <summary>
    /// Ids of the touches down at the last sample. Only the first _fingerCount entries count; those
    /// after them may be left over from earlier samples.
    /// </summary>
    private readonly int[] _fingers = new int[InputState.MaxTouches];
    private int _fingerCount;
    /// <summary>
    /// True once the current suspension has released everything, so ReleaseAll runs once per
    /// suspension and not on each sample.
    /// </summary>
    private bool _released;

    /// <summary>Set while the window is hidden or unfocused: everything held is let go.</summary>
    public bool Suspended { get; set; }

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Suspended)
        {
            if (!_released) state.ReleaseAll();
            _released = true;
            // The touches were let go with everything else, so they are forgotten here. A finger
            // still down on return is reported afresh by SetTouch.
            _fingerCount = 0;
            return;
        }
        _released = false;
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y down from the top: in a window 720 high, a mouse y of 100 becomes 620.
        // Touches are flipped with the same height.
        state.pointerPosition = new Vector2(mouse.X, height - mouse.Y);
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // The mouse is passed unflipped, because it is compared with Raylib's touch positions,
        // which also have y pointing down.
        SampleTouches(state, height, mouse);
        foreach (var (key, raylibKey) in Keys) state.SetKey(key, Raylib.IsKeyDown(raylibKey));
        SampleGamepad(state);
    }

    /// <summary>The first gamepad, if one is plugged in; its stick's y is turned to point up like the screen's.</summary>
    private static void SampleGamepad(InputState state)
    {
        // Without a gamepad the stick and buttons are set to rest on each sample, so one unplugged
        // with a button held leaves nothing pressed.
        if (!Raylib.IsGamepadAvailable(0))
        {
            state.gamepadLeftStick = Vector2.Zero;
            foreach (var (button, _) in PadButtons) state.SetGamepadButton(button, false);
            return;
        }
        state.gamepadLeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        foreach (var (button, raylibButton) in PadButtons) state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, raylibButton));
    }

    private void SampleTouches(InputState state, int height, Vector2 mouse)
    {
        // The cap keeps the ids within both the stack buffer and _fingers, which are MaxTouches
        // long; touches beyond it are ignored.
        var count = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        // On a desktop Raylib reports the held left button as touch 0 at the mouse; the mouse already covers it.
        if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f) count = 0;
        Span<int> now = stackalloc int[InputState.MaxTouches];
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            now[i] = id;
            state.SetTouch(id, new Vector2(p.X, height - p.Y));
        }
        // Releases each finger that was down last time and is missing now: with 3 and 5 before and
        // only 5 now, 3 is released. With a count of zero, all remembered fingers are released.
        for (var i = 0; i < _fingerCount; i++)
            if (now[..count].IndexOf(_fingers[i]) < 0) state.ReleaseTouch(_fingers[i]);
        // Must follow the comparison above, which needs the previous sample's ids.
        now[..count].CopyTo(_fingers);
        _fingerCount = count;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        // Counting up from the first member works only while letters, digits and function keys run
        // in unbroken order in both enums; an offset of 2 gives C on both sides, and F1 plus 11
        // gives F12.
        for (var i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // These keys are paired by name, so they don't depend on the order of either enum.
        table.AddRange([
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        ]);
        return table.ToArray();
    }
}
