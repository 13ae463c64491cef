using Hearthwood.Engine;

namespace ZarnGames.InputSystem;

/// <summary>
/// The floating on-screen joystick: a press anywhere on its area brings the base and knob under the
/// finger, a drag moves the knob up to the base's radius and gives a unit direction, and the release
/// sends both back to rest. While no pointer holds it, the arrow keys or WASD push the knob from the
/// rest place, so the keyboard steers through the same direction as a finger.
/// </summary>
public class JoystickMovement : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float MinDragLength = 0.00001f;

    private static InstanceSlot<JoystickMovement> _instance;

    public static JoystickMovement? Instance => _instance.Value;

    public SceneObject? innerJoystick;
    public SceneObject? outerJoystick;
    public Vector2 joystickVector;
    public string description = "";
    public Vector2 joystickTouchPos;
    public Vector2 joystickOriginalPos;
    public float joystickRadius;

    /// <summary>
    /// Where the idle joystick waits on a window at least as wide as it is tall, from the lower left
    /// corner in the screen's reference units: off the character, which stands mid-screen there.
    /// </summary>
    public Vector2 wideRest = new(290f, 290f);

    private bool _pressed;
    private bool _keyDriven;
    private RectTransform? _baseRect;
    private RectTransform? _knobRect;
    private Vector2 _baseRestAnchor;
    private Vector2 _knobRestAnchor;
    private Vector2 _restAnchorMin;
    private Vector2 _restAnchorMax;
    private (int width, int height) _measuredScreen;

    public bool IsMoving => MathF.Abs(joystickVector.X) + MathF.Abs(joystickVector.Y) != 0f;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    protected override void Start()
    {
        _baseRect = outerJoystick!.GetComponent<RectTransform>()!;
        _knobRect = innerJoystick!.GetComponent<RectTransform>()!;
        _baseRestAnchor = _baseRect.anchoredPosition;
        _knobRestAnchor = _knobRect.anchoredPosition;
        _restAnchorMin = _baseRect.anchorMin;
        _restAnchorMax = _baseRect.anchorMax;
        MeasureRest();
    }

    /// <summary>
    /// Takes the rest position and the radius in screen pixels for the current window. A resized
    /// window changes both, so they are taken again once the joystick is not held.
    /// </summary>
    private void MeasureRest()
    {
        // The first pass takes in any position moves made since the last layout, so the rest
        // anchors set next are not overridden by them.
        Canvas.ForceUpdateCanvases();
        var wide = Screen.width >= Screen.height;
        _baseRect!.anchorMin = _knobRect!.anchorMin = wide ? Vector2.Zero : _restAnchorMin;
        _baseRect.anchorMax = _knobRect.anchorMax = wide ? Vector2.Zero : _restAnchorMax;
        _baseRect!.anchoredPosition = wide ? wideRest : _baseRestAnchor;
        _knobRect!.anchoredPosition = wide ? wideRest : _knobRestAnchor;
        Canvas.ForceUpdateCanvases();
        var rest = outerJoystick!.transform.position;
        joystickOriginalPos = new Vector2(rest.X, rest.Y);
        joystickRadius = _baseRect.rect.height * transform.GetChild(0).lossyScale.X * 0.5f;
        _measuredScreen = (Screen.width, Screen.height);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _pressed = true;
        if (_keyDriven)
        {
            _keyDriven = false;
            joystickVector = Vector2.Zero;
        }
        var p = eventData.position;
        var at = new Vector3(p.X, p.Y, 0f);
        innerJoystick!.transform.position = at;
        outerJoystick!.transform.position = at;
        joystickTouchPos = p;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // A press let go while the layer was hidden still sends its drags; it is over until a new press.
        if (!_pressed) return;
        var v = eventData.position - joystickTouchPos;
        var length = v.Length();
        joystickVector = length > MinDragLength ? v / length : Vector2.Zero;
        var reach = length < joystickRadius ? length : joystickRadius;
        PlaceKnob(joystickTouchPos + joystickVector * reach);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Release();
    }

    protected override void Update()
    {
        if (_pressed) return;
        if (_measuredScreen != (Screen.width, Screen.height)) MeasureRest();
        var keys = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (keys != Vector2.Zero)
        {
            _keyDriven = true;
            joystickVector = Vector2.Normalize(keys);
            PlaceKnob(joystickOriginalPos + joystickVector * joystickRadius);
        }
        else if (_keyDriven)
        {
            _keyDriven = false;
            Release();
        }
    }

    // Hidden mid-press (the input layer switched off), the release never arrives; let go here so
    // the character does not keep walking once the layer comes back.
    protected override void OnDisable()
    {
        if (!_pressed && !_keyDriven) return;
        _pressed = false;
        _keyDriven = false;
        Release();
    }

    private void Release()
    {
        joystickVector = Vector2.Zero;
        var rest = new Vector3(joystickOriginalPos, 0f);
        innerJoystick!.transform.position = rest;
        outerJoystick!.transform.position = rest;
    }

    private void PlaceKnob(Vector2 at) => innerJoystick!.transform.position = new Vector3(at, 0f);
}
