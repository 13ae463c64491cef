using Hearthwood.Engine;

/// <summary>
/// Places its rectangle by other anchors (and at another size) while the window is wider than tall:
/// a column that sits under the middle of an upright phone moves aside on a wide screen, leaving the
/// middle to the scene. A panel's pop scales what it holds, so this goes on a holder of its own.
/// </summary>
public class WideAnchors : Behaviour
{
    /// <summary>Both anchors in a wide window (a point of the parent, 0 to 1 on each side).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;

    /// <summary>Its size in a wide window, against the one it was placed with.</summary>
    public float scale = 1f;

    private RectTransform? _rect;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position;
    private Vector3 _scale;
    private bool? _wide;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null) return;
        (_anchorMin, _anchorMax, _pivot, _position) = (_rect.anchorMin, _rect.anchorMax, _rect.pivot, _rect.anchoredPosition);
        _scale = transform.localScale;
    }

    protected override void OnEnable() => Apply();

    // Before the canvases lay out, so a turned window never draws a frame in the old place.
    protected override void Update() => Apply();

    private void Apply()
    {
        var wide = Screen.width > Screen.height;
        if (_rect == null || wide == _wide) return;
        _wide = wide;
        if (wide) (_rect.anchorMin, _rect.anchorMax, _rect.pivot, _rect.anchoredPosition) = (anchor, anchor, pivot, position);
        else (_rect.anchorMin, _rect.anchorMax, _rect.pivot, _rect.anchoredPosition) = (_anchorMin, _anchorMax, _pivot, _position);
        transform.localScale = wide ? _scale * scale : _scale;
    }
}
