using System.Globalization;
using Hearthwood.Engine;

/// <summary>
/// The win panel's story of the level: how long it took, how many pieces of the house went up and
/// how many upgrades were bought, with a line that is true to the house (ready only once its last
/// piece is built), and the house icon bouncing in as the reward.
/// </summary>
public class WinSummary : Behaviour
{
    public SceneObject? panel;
    public TextField? summary;
    public TextField? subtitle;
    public Transform? reward;

    /// <summary>Seconds the reward takes to bounce in, and how far it overshoots.</summary>
    public float bounceSeconds = 1.1f;
    public float overshoot = 0.35f;

    private float _startedAt;
    private float _shownAt = -1f;
    private Vector3 _rewardScale = Vector3.One;

    protected override void Start()
    {
        _startedAt = Time.time;
        if (reward != null) _rewardScale = reward.localScale;
    }

    protected override void LateUpdate()
    {
        if (panel == null) return;
        if (!panel.activeInHierarchy)
        {
            _shownAt = -1f;
            return;
        }
        if (_shownAt < 0f)
        {
            _shownAt = Time.unscaledTime;
            Fill();
        }
        if (reward == null) return;
        var t = Time.unscaledTime - _shownAt;
        // Grows in with a damped bounce, then breathes gently.
        var k = t < bounceSeconds
            ? Mathf.Clamp01(t / 0.25f) * (1f + overshoot * MathF.Exp(-4f * t) * MathF.Sin(t * 14f))
            : 1f + 0.04f * MathF.Sin((t - bounceSeconds) * 3f);
        reward.localScale = _rewardScale * k;
    }

    private void Fill()
    {
        Trader? house = null;
        var upgrades = 0;
        foreach (var t in SceneObject.FindObjectsOfType<Trader>())
        {
            if (t.outputType == OutputType.HousePiece) house ??= t;
            upgrades += t.timesSold;
        }
        var pieces = house?.currentSupplyLevel ?? 0;
        var total = house?.supplyList.Count ?? 0;
        var seconds = (int)MathF.Round(Time.time - _startedAt);
        if (summary != null)
            summary.text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}  ·  {2} {3} built  ·  {4} {5} bought",
                seconds / 60, seconds % 60, pieces, pieces == 1 ? "piece" : "pieces", upgrades, upgrades == 1 ? "upgrade" : "upgrades");
        if (subtitle != null)
            subtitle.text = total > 0 && pieces >= total ? "Your house is ready!"
                : pieces == 1 ? "The first piece of your house is up!"
                : pieces.ToString(CultureInfo.InvariantCulture) + " pieces of your house are up!";
    }
}
