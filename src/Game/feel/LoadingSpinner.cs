using Hearthwood.Engine;

/// <summary>A ring of dots with a bright one running round it, on unscaled time, while something loads.</summary>
public class LoadingSpinner : Behaviour
{
    public List<Image> dots = new();
    public float turnsPerSecond = 1f;
    public float dimAlpha = 0.25f;

    protected override void OnEnable() => Paint(0f);

    protected override void Update() => Paint(Time.unscaledTime);

    private void Paint(float time)
    {
        if (dots.Count == 0) return;
        var lead = time * turnsPerSecond * dots.Count;
        for (var i = 0; i < dots.Count; i++)
        {
            // Each dot fades over the run of dots behind the bright one.
            var behind = ((lead - i) % dots.Count + dots.Count) % dots.Count;
            var glow = MathF.Max(0f, 1f - behind / (dots.Count * 0.6f));
            var c = dots[i].color;
            dots[i].color = new Color(c.r, c.g, c.b, dimAlpha + (1f - dimAlpha) * glow);
        }
    }
}
