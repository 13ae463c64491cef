using Hearthwood.Engine;

/// <summary>
/// Writes the stored level number into its text at start, so the level badge names the level being
/// played rather than whatever the scene file says.
/// </summary>
public class LevelNumberLabel : Behaviour
{
    public string format = "Level {0}";

    protected override void Start()
    {
        var text = GetComponent<TextField>();
        var levels = PreferenceManager.instance;
        if (text == null || levels == null) return;
        text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, levels.CurrentLevel());
    }
}
