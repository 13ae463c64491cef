namespace Hearthwood.Engine.Hosting;

/// <summary>
/// One element for the front end to draw. Corners are bottom left, top left, top right, bottom
/// right, in screen pixels for a screen canvas and in world units for a world canvas.
/// <see cref="unitScale"/> is pixels (or world units) per canvas unit, to size text and borders.
/// </summary>
public readonly record struct UIDrawItem(
    Canvas canvas,
    Graphic graphic,
    RenderMode renderMode,
    Vector3 bottomLeft,
    Vector3 topLeft,
    Vector3 topRight,
    Vector3 bottomRight,
    float unitScale)
{
    public Color color => graphic.color;
    public Icon? icon => (graphic as Image)?.icon;
    public float fillAmount => graphic is Image image ? Mathf.Clamp01(image.fillAmount) : 1f;
    public string? text => (graphic as TextField)?.text;
    public float fontSize => graphic is TextField t ? t.fontSize : 0f;
    public TextAlignment alignment => graphic is TextField t ? t.alignment : TextAlignment.Center;
    public bool bold => graphic is TextField { bold: true };

    /// <summary>The element's bounds in pixels (screen canvases).</summary>
    public Rect screenRect => Rect.MinMax(
        new Vector2(MathF.Min(MathF.Min(bottomLeft.X, topLeft.X), MathF.Min(topRight.X, bottomRight.X)), MathF.Min(MathF.Min(bottomLeft.Y, topLeft.Y), MathF.Min(topRight.Y, bottomRight.Y))),
        new Vector2(MathF.Max(MathF.Max(bottomLeft.X, topLeft.X), MathF.Max(topRight.X, bottomRight.X)), MathF.Max(MathF.Max(bottomLeft.Y, topLeft.Y), MathF.Max(topRight.Y, bottomRight.Y))));

    /// <summary>A button on this element (or above it) is held down under the pointer.</summary>
    public bool pressed => ButtonOf(graphic)?.isPressed ?? false;

    /// <summary>False for a button that cannot be clicked now, which the front end may dim.</summary>
    public bool interactable => ButtonOf(graphic)?.interactable ?? true;

    /// <summary>This element is a button under a pad's focus.</summary>
    public bool focused => graphic.gameObject.GetComponent<Button>() is { focused: true } b && b.isActiveAndEnabled;

    private static Button? ButtonOf(Graphic g) => g.gameObject.GetComponentInParent<Button>();
}
