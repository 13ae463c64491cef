using Hearthwood.Engine;

/// <summary>
/// A panel that appears with a short scale-and-fade each time it is shown: everything under it
/// fades in from clear, and the listed parts grow from a little smaller. It runs on unscaled
/// time, so the pause menu pops while the game stands still.
/// </summary>
public class PanelPop : Behaviour
{
    public float duration = 0.22f;
    public float fromScale = 0.85f;

    /// <summary>The parts that grow (cards, buttons); a full-screen backdrop only fades.</summary>
    public List<Transform> scaled = new();

    private Graphic[] _graphics = Array.Empty<Graphic>();
    private float[] _alphas = Array.Empty<float>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private float _t;
    private bool _running;

    protected override void OnEnable()
    {
        _graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        _alphas = new float[_graphics.Length];
        for (var i = 0; i < _graphics.Length; i++) _alphas[i] = _graphics[i].color.a;
        _scales = new Vector3[scaled.Count];
        for (var i = 0; i < scaled.Count; i++) _scales[i] = scaled[i].localScale;
        _t = 0f;
        _running = true;
        Apply(0f);
    }

    protected override void Update()
    {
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
        for (var i = 0; i < _graphics.Length; i++)
        {
            var g = _graphics[i];
            if (!g.IsAlive()) continue;
            var c = g.color;
            g.color = new Color(c.r, c.g, c.b, _alphas[i] * k);
        }
        var s = fromScale + (1f - fromScale) * k;
        for (var i = 0; i < scaled.Count; i++)
            if (scaled[i].IsAlive()) scaled[i].localScale = _scales[i] * s;
    }
}
