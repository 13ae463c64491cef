namespace Hearthwood.Engine;

/// <summary>A drawn UI element: a colour over its rectangle, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color color = Color.white;

    /// <summary>Catches the pointer: blocks what lies beneath and passes events to its handlers (or its parents').</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => _rect ??= gameObject.rectTransformComponent ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;
}
