namespace Hearthwood.Engine;

/// <summary>
/// What an obstacle's last screen rectangle was worked out from: its tree, the canvases' enabled
/// states, the screen, its padding, its chain of transforms and every rectangle's fields up that
/// chain. While none of them changed, laying out the chain again would write what is there and
/// give the same rectangle, bit for bit.
/// </summary>
internal sealed class KeptObstacleRect
{
    private readonly List<RectTransform> _chain = new();
    private readonly List<(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)> _fields = new();
    private bool _kept;
    private long _treeStamp, _chainStamp, _enabledChanges;
    private int _width, _height;
    private float _padding;
    private Canvas? _canvas;

    public Rect rect { get; private set; }

    /// <summary>The element had an area on screen.</summary>
    public bool shows { get; private set; }

    public bool Holds(PopupObstacle obstacle)
    {
        var t = obstacle.transform;
        if (!_kept || t.chainStamp != _chainStamp || t.root.gameObject.treeStamp != _treeStamp || Canvas.enabledChanges != _enabledChanges
            || Screen.width != _width || Screen.height != _height || !Collider.Same(obstacle.padding, _padding)
            || !obstacle.isActiveAndEnabled || _canvas!.renderMode != RenderMode.ScreenSpace) return false;
        for (var i = 0; i < _chain.Count; i++)
        {
            var rt = _chain[i];
            var f = _fields[i];
            if (!Same(rt.anchorMin, f.AnchorMin) || !Same(rt.anchorMax, f.AnchorMax) || !Same(rt.pivot, f.Pivot)
                || !Same(rt.anchoredPosition, f.Position) || !Same(rt.sizeDelta, f.SizeDelta)) return false;
        }
        return true;
    }

    /// <summary>Keeps a rectangle just measured on the canvas given, after its chain was laid out.</summary>
    public void Keep(PopupObstacle obstacle, RectTransform own, Canvas canvas, Rect measured, bool hasArea)
    {
        var t = obstacle.transform;
        (_chainStamp, _treeStamp, _enabledChanges) = (t.chainStamp, t.root.gameObject.treeStamp, Canvas.enabledChanges);
        (_width, _height, _padding, _canvas) = (Screen.width, Screen.height, obstacle.padding, canvas);
        _chain.Clear();
        _fields.Clear();
        for (var rt = own; rt != null; rt = rt.parentRect)
        {
            _chain.Add(rt);
            _fields.Add((rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta));
        }
        (rect, shows) = (measured, hasArea);
        _kept = true;
    }

    public void Forget() => _kept = false;

    private static bool Same(Vector2 a, Vector2 b) => Collider.Same(a.X, b.X) && Collider.Same(a.Y, b.Y);
}
