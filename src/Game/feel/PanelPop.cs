using Hearthwood.Engine;

/// <summary>
/// A panel that appears with a short scale-and-fade each time it is shown: everything under it
/// fades in from clear, and the listed parts grow from a little smaller. It runs on unscaled
/// time, so the pause menu pops while the game stands still. A panel that fits the window keeps
/// its parts whole on a window too short for them (a wide one): they shrink together toward the
/// free middle until they fit.
/// </summary>
public class PanelPop : Behaviour
{
    public float duration = 0.22f;
    public float fromScale = 0.85f;

    /// <summary>The parts that grow (cards, buttons); a full-screen backdrop only fades.</summary>
    public List<Transform> scaled = new();

    /// <summary>
    /// On a window too short for the parts (a wide one), they shrink together and move toward the
    /// middle until they fit between the window's bottom and <see cref="topRoom"/> below its top.
    /// </summary>
    public bool fitWindow;

    /// <summary>Room kept free at the top of the window while fitting (the level badge), in the screen's reference units.</summary>
    public float topRoom;

    // Room kept from the window's edges while fitting, in reference units.
    private const float FitMargin = 24f;

    // Kept from showing to showing, and gathered first with the scene, so a panel first shown late in a level makes nothing then.
    private readonly List<Graphic> _graphics = new();
    private readonly List<RectTransform> _rects = new();
    private Vector2[] _positions = Array.Empty<Vector2>();
    private float _fit = 1f;
    private float _fromY, _toY;
    private (int width, int height) _fittedScreen;
    private float[] _alphas = Array.Empty<float>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private float _t;
    private bool _running;

    protected override void OnEnterScene()
    {
        Gather();
        // Room for the largest part's rectangles, which a showing measures.
        foreach (var part in scaled)
            if (part.IsAlive()) part.gameObject.GetComponentsInChildren(_rects, includeInactive: true);
        _rects.Clear();
    }

    private void Gather()
    {
        gameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        if (_alphas.Length < _graphics.Count) _alphas = new float[_graphics.Count];
        if (_scales.Length < scaled.Count) _scales = new Vector3[scaled.Count];
        if (_positions.Length < scaled.Count) _positions = new Vector2[scaled.Count];
    }

    protected override void OnEnable()
    {
        Gather();
        for (var i = 0; i < _graphics.Count; i++) _alphas[i] = _graphics[i].color.a;
        for (var i = 0; i < scaled.Count; i++) _scales[i] = scaled[i].localScale;
        for (var i = 0; i < scaled.Count; i++) _positions[i] = scaled[i].gameObject.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        Measure();
        _t = 0f;
        _running = true;
        Apply(0f);
    }

    protected override void Update()
    {
        if (fitWindow && _fittedScreen != (Screen.width, Screen.height))
        {
            Measure();
            if (!_running) Apply(1f);
        }
        if (!_running) return;
        _t += Time.unscaledDeltaTime;
        var k = duration <= 0f ? 1f : Mathf.Clamp01(_t / duration);
        Apply(Easing.Evaluate(Ease.OutQuad, k));
        if (k >= 1f) Finish();
    }

    protected override void OnDisable()
    {
        if (_running) Finish();
    }

    private void Finish()
    {
        Apply(1f);
        _running = false;
    }

    private void Apply(float k)
    {
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.IsAlive()) continue;
            var c = g.color;
            g.color = new Color(c.r, c.g, c.b, _alphas[i] * k);
        }
        var s = fromScale + (1f - fromScale) * k;
        for (var i = 0; i < scaled.Count; i++)
        {
            if (!scaled[i].IsAlive()) continue;
            scaled[i].localScale = _scales[i] * (s * _fit);
            if (fitWindow && scaled[i].gameObject.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(_positions[i].X * _fit, (_positions[i].Y - _fromY) * _fit + _toY);
        }
    }

    /// <summary>How much the parts shrink and where their middle goes, from their extent at their own size.</summary>
    private void Measure()
    {
        _fittedScreen = (Screen.width, Screen.height);
        (_fit, _fromY, _toY) = (1f, 0f, 0f);
        if (!fitWindow || scaled.Count == 0) return;
        for (var i = 0; i < scaled.Count; i++)
        {
            if (!scaled[i].IsAlive()) continue;
            scaled[i].localScale = _scales[i];
            if (scaled[i].gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = _positions[i];
        }
        Canvas.ForceUpdateCanvases();
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var part in scaled)
            if (part.IsAlive())
            {
                // Read while the panel is still switching on, so its parts count as shown by their own flags.
                part.gameObject.GetComponentsInChildren(_rects, includeInactive: true);
                foreach (var rt in _rects)
                {
                    if (!rt.gameObject.activeSelf) continue;
                    var r = rt.worldRect;
                    (low, high) = (MathF.Min(low, r.yMin), MathF.Max(high, r.yMax));
                }
            }
        if (low > high) return;
        // In reference units from the window's middle, as the parts' anchored positions are.
        var unit = Canvas.ScaleFor(Screen.width, Screen.height);
        var middle = Screen.height / 2f;
        (low, high) = ((low - middle) / unit, (high - middle) / unit);
        var top = middle / unit - topRoom - FitMargin;
        var bottom = -middle / unit + FitMargin;
        if (high <= top && low >= bottom) return;
        _fit = MathF.Min(1f, (top - bottom) / (high - low));
        _fromY = (low + high) / 2f;
        _toY = _fit < 1f ? (top + bottom) / 2f : _fromY + (high > top ? top - high : bottom - low);
    }
}
