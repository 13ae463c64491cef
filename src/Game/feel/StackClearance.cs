using Hearthwood.Engine;

/// <summary>
/// Keeps a tall carried stack from hiding the prices of the trader the player stands at: the
/// stack's items whose picture on screen meets that trader's popup turn see-through (and the badge
/// riding the top of the stack with them), and come back whole once they no longer do.
/// </summary>
public sealed class StackClearance
{
    /// <summary>How much of an item's colour shows while it stands over the popup.</summary>
    public const float FadedAlpha = 0.3f;

    // Room for a tall stack's looks and a row of stalls from the start, so a stack first taller than
    // ever, or a popup first shown, fades without growing them.
    private readonly List<Renderer> _faded = new(256);
    private readonly List<Renderer> _fading = new(256);
    private readonly List<Rect> _popups = new(16);
    private readonly List<Canvas> _canvases = new(16);
    private Trader[] _traders = [];
    private Scene? _scene;

    /// <summary>Fades what must fade this frame; true when the badge's rectangle (pixels, y up) meets a popup too.</summary>
    public bool Update(CarriedStack stack, Camera camera, Rect badge)
    {
        GatherPopups();
        _fading.Clear();
        if (_popups.Count > 0)
            foreach (var item in stack.rawMatStackList)
                if (item.IsAlive()) Gather(item.transform, camera);
        // Items that left the stack or the popup's way come back as they were.
        foreach (var r in _faded)
            if (r.IsAlive() && !_fading.Contains(r)) r.materialColor = r.color;
        _faded.Clear();
        _faded.AddRange(_fading);
        return badge.width > 0f && _popups.Count > 0 && Meets(badge);
    }

    /// <summary>Brings every faded item back, when the stack is gone from view.</summary>
    public void Clear()
    {
        foreach (var r in _faded)
            if (r.IsAlive()) r.materialColor = r.color;
        _faded.Clear();
    }

    private void GatherPopups()
    {
        _popups.Clear();
        var scene = SceneManager.activeScene;
        if (scene != _scene || !AllAlive())
        {
            _scene = scene;
            _traders = SceneObject.FindObjectsOfType<Trader>(includeInactive: true);
        }
        _canvases.Clear();
        foreach (var t in _traders)
        {
            if (!t.isPlayerInteracting || !t.gameObject.activeInHierarchy) continue;
            AddPopup(t.unlockPopup);
            AddPopup(t.convertPopup);
            AddPopup(t.merchantBottomPopup);
            AddPopup(t.merchantTopPopup);
            AddPopup(t.housePopup);
        }
        if (_canvases.Count == 0) return;
        // Popups are placed on screen only when something reads where they show.
        Canvas.PlaceKeptCanvases(_canvases);
        foreach (var canvas in _canvases)
            if (canvas.shownRect.width > 0f) _popups.Add(canvas.shownRect);
    }

    private bool AllAlive()
    {
        foreach (var t in _traders)
            if (!t.IsAlive()) return false;
        return true;
    }

    private void AddPopup(SceneObject? popup)
    {
        if (popup == null || !popup.activeInHierarchy) return;
        if (popup.GetComponent<Canvas>() is { } canvas) _canvases.Add(canvas);
    }

    private void Gather(Transform t, Camera camera)
    {
        if (t.gameObject.GetComponent<Renderer>() is { isActiveAndEnabled: true } r && ScreenRect(r.transform, camera) is { width: > 0f } shown && Meets(shown))
        {
            r.materialColor = new Color(r.color.r, r.color.g, r.color.b, r.color.a * FadedAlpha);
            _fading.Add(r);
        }
        for (var i = 0; i < t.childCount; i++) Gather(t.GetChild(i), camera);
    }

    private bool Meets(Rect r)
    {
        foreach (var p in _popups)
            if (r.xMin < p.xMax && p.xMin < r.xMax && r.yMin < p.yMax && p.yMin < r.yMax) return true;
        return false;
    }

    /// <summary>The screen rectangle of a unit shape under the transform: the eight corners of its box.</summary>
    private static Rect ScreenRect(Transform t, Camera camera)
    {
        var m = t.localToWorldMatrix;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var k = 0; k < 8; k++)
            corners[k] = Vector3.Transform(new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f), m);
        camera.WorldToScreenPoints(corners, corners);
        var near = camera.nearClipPlane;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in corners)
        {
            if (p.Z <= near) return default;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }
}
