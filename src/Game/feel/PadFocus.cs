using Hearthwood.Engine;

/// <summary>
/// Lets a gamepad (or the keyboard) work a panel: while the panel is the newest one open, the
/// d-pad, the stick or the arrow keys move the focus between its buttons and the south button
/// (or Enter) presses the focused one.
/// </summary>
public class PadFocus : Behaviour
{
    private const float StickPush = 0.6f;
    private static readonly List<PadFocus> Open = new(8);

    /// <summary>The button focused when the panel opens; the panel's first button when unset.</summary>
    public Button? first;

    private readonly List<Button> _buttons = new();
    private readonly List<Button> _found = new();

    // The panel's buttons are gathered once with the scene, so the lists have room before it first shows.
    protected override void OnEnterScene()
    {
        gameObject.GetComponentsInChildren(_found, includeInactive: true);
        _buttons.EnsureCapacity(_found.Count);
        _found.Clear();
    }
    private Button? _focused;
    private bool _stickHeld;

    /// <summary>The panel that takes the pad now: the newest open one.</summary>
    public static PadFocus? current
    {
        get
        {
            for (var i = Open.Count - 1; i >= 0; i--)
            {
                if (Open[i].IsAlive() && Open[i].isActiveAndEnabled) return Open[i];
                Open.RemoveAt(i);
            }
            return null;
        }
    }

    public Button? focusedButton => _focused;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
        _stickHeld = true;
        // The buttons under it may not be switched on yet; the first update picks the focus.
        Focus(null);
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        Focus(null);
        _focused = null;
    }

    protected override void Update()
    {
        // A panel opened over this one takes the pad; the ring shows on one panel at a time.
        if (current != this)
        {
            if (_focused.IsAlive()) _focused!.focused = false;
            return;
        }
        if (_focused.IsAlive()) _focused!.focused = true;
        Gather();
        if (_buttons.Count == 0) return;
        if (_focused == null || !_buttons.Contains(_focused)) Focus(first != null && _buttons.Contains(first) ? first : _buttons[0]);
        var step = Step();
        if (step != 0) Focus(_buttons[(_buttons.IndexOf(_focused!) + step + _buttons.Count) % _buttons.Count]);
        if (Input.GetGamepadButtonDown(GamepadButton.South) || Input.GetKeyDown(KeyCode.Return)) _focused!.Click();
    }

    /// <summary>-1, 0 or 1: a d-pad press, or the stick pushed anew past the middle of its travel.</summary>
    private int Step()
    {
        if (Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft) || Input.GetKeyDown(KeyCode.UpArrow)) return -1;
        if (Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight) || Input.GetKeyDown(KeyCode.DownArrow)) return 1;
        var stick = Input.gamepadLeftStick;
        var pushed = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickPush;
        var wasHeld = _stickHeld;
        _stickHeld = pushed;
        if (!pushed || wasHeld) return 0;
        return stick.Y > StickPush || stick.X < -StickPush ? -1 : 1;
    }

    private void Gather()
    {
        _buttons.Clear();
        gameObject.GetComponentsInChildren(_found);
        foreach (var b in _found)
            if (b.interactable && b.isActiveAndEnabled) _buttons.Add(b);
    }

    private void Focus(Button? button)
    {
        if (_focused != null && _focused.IsAlive()) _focused.focused = false;
        _focused = button;
        if (button != null) button.focused = true;
    }
}
