namespace Hearthwood.Engine;

/// <summary>
/// What a world canvas's last placement on screen was worked out from: the camera's pose and lens,
/// the screen, the canvas's own pose and what holds it, its tree, the layout, which of its graphics
/// show, and the rectangles it was kept clear of. While all of it holds, placing it again would
/// write what is already there and find the same rectangle, so the placement is skipped.
/// </summary>
internal sealed class KeptPlacement
{
    // Room for the prices of a row of stalls, so a popup first shown beside more of them keeps what it was placed clear of without growing.
    private readonly List<Rect> _obstacles = new(16);
    private readonly List<bool> _shows = new();
    private readonly List<bool> _walk = new();
    private bool _kept;
    private Camera? _camera;
    private long _cameraStamp, _ownStamp, _parentStamp, _treeStamp, _innerStamp;
    private float _fov, _near, _far, _least, _most;
    private Vector2 _lensShift;
    private int _width, _height;

    /// <summary>Where the canvas showed on screen, or null when it showed nothing.</summary>
    public Rect? placed { get; private set; }

    /// <summary>Room for a tree of this many graphics.</summary>
    public void Reserve(int graphics)
    {
        _shows.EnsureCapacity(graphics);
        _walk.EnsureCapacity(graphics);
    }

    public bool Holds(Canvas canvas, Camera camera, List<Rect> obstacles)
    {
        var t = canvas.transform;
        if (!_kept || camera != _camera || camera.transform.chainStamp != _cameraStamp || t.ownStamp != _ownStamp
            || (t.parent?.chainStamp ?? 0) != _parentStamp || t.root.gameObject.treeStamp != _treeStamp
            || Screen.width != _width || Screen.height != _height
            || !Same(camera.currentFieldOfView, _fov) || !Same(camera.nearClipPlane, _near) || !Same(camera.farClipPlane, _far) || camera.lensShift != _lensShift
            || !Same(canvas.minScreenScale, _least) || !Same(canvas.maxScreenScale, _most)
            || obstacles.Count != _obstacles.Count || !canvas.keptLayout.Holds(canvas)) return false;
        for (var i = 0; i < obstacles.Count; i++)
            if (!Same(obstacles[i], _obstacles[i])) return false;
        _walk.Clear();
        var inner = 0L;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], ref inner, _walk);
        if (inner != _innerStamp || _walk.Count != _shows.Count) return false;
        for (var i = 0; i < _walk.Count; i++)
            if (_walk[i] != _shows[i]) return false;
        return true;
    }

    public void Keep(Canvas canvas, Camera camera, List<Rect> obstacles, Rect? result)
    {
        var t = canvas.transform;
        _camera = camera;
        _cameraStamp = camera.transform.chainStamp;
        _ownStamp = t.ownStamp;
        _parentStamp = t.parent?.chainStamp ?? 0;
        _treeStamp = t.root.gameObject.treeStamp;
        (_width, _height) = (Screen.width, Screen.height);
        (_fov, _near, _far, _lensShift) = (camera.currentFieldOfView, camera.nearClipPlane, camera.farClipPlane, camera.lensShift);
        (_least, _most) = (canvas.minScreenScale, canvas.maxScreenScale);
        _obstacles.Clear();
        _obstacles.AddRange(obstacles);
        _shows.Clear();
        var inner = 0L;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], ref inner, _shows);
        _innerStamp = inner;
        placed = result;
        _kept = true;
    }

    /// <summary>The highest own stamp below the canvas (stamps only rise, so any pose changed there raises it), and whether each graphic shows.</summary>
    private static void Walk(Transform t, ref long inner, List<bool> shows)
    {
        if (t.ownStamp > inner) inner = t.ownStamp;
        var components = t.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) shows.Add(g.isActiveAndEnabled && g.color.a > 0f);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], ref inner, shows);
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Rect a, Rect b) => Same(a.x, b.x) && Same(a.y, b.y) && Same(a.width, b.width) && Same(a.height, b.height);
}
