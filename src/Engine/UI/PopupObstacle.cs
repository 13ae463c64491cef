namespace Hearthwood.Engine;

/// <summary>
/// Marks a screen element (a bar of buttons, a banner, the joystick) that world canvases kept on
/// screen slide clear of, so nothing in the scene's panels is drawn under it.
/// </summary>
public sealed class PopupObstacle : Behaviour
{
    private static readonly List<PopupObstacle> Enabled = new();

    /// <summary>Extra room kept around the element, in its canvas's units.</summary>
    public float padding = 12f;

    internal static List<PopupObstacle> EnabledList => Enabled;

    // Each gather of the screen's bars asks every bar, several times a frame, while the bars mostly stand still.
    private readonly KeptObstacleRect _kept = new();

    /// <summary>The element's rectangle on screen in pixels, padded; false when it is not on a screen canvas now.</summary>
    public bool TryGetScreenRect(out Rect rect)
    {
        if (ChangeTracking.enabled && _kept.Holds(this))
        {
            rect = _kept.rect;
            return _kept.shows;
        }
        _kept.Forget();
        rect = default;
        var rt = gameObject.rectTransformComponent;
        if (rt == null || !isActiveAndEnabled) return false;
        var canvas = rt.canvas;
        if (canvas == null || canvas.renderMode != RenderMode.ScreenSpace || !canvas.isActiveAndEnabled) return false;
        var r = rt.worldRect;
        var pad = padding * canvas.scaleFactor;
        rect = new Rect(r.x - pad, r.y - pad, r.width + 2f * pad, r.height + 2f * pad);
        var shows = r.width > 0f && r.height > 0f;
        _kept.Keep(this, rt, canvas, rect, shows);
        return shows;
    }

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();
}
