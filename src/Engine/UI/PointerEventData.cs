namespace Hearthwood.Engine;

/// <summary>One pointer's state as UI handlers see it; positions in screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer ids of the mouse buttons; fingers use their own ids (0 and up).</summary>
    public const int LeftMouseId = -1, RightMouseId = -2, MiddleMouseId = -3;

    public int pointerId { get; set; } = LeftMouseId;

    /// <summary>The mouse button: 0 primary (every finger counts as 0), 1 secondary, 2 middle.</summary>
    public int button { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The object that took the current press (and gets its release), if any.</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The topmost UI object under the pointer now, if any.</summary>
    public SceneObject? pointerEnter { get; set; }

    public bool dragging { get; set; }
}
