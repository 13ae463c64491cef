using System.Globalization;
using Hearthwood.Engine;

/// <summary>Shows a saved <see cref="Resource"/> as "Current level: n" in the text field on its own object.</summary>
public class LevelTextViewer : Behaviour
{
    public Resource levelProgression = null!;

    private TextField? levelText;
    private readonly Action<int> _setText;

    public LevelTextViewer() => _setText = SetText;

    /// <summary>Shows the watched value's current amount, which the event also passes in.</summary>
    public void SetText(int amount)
    {
        // A change between enabling and start is shown by the start itself; failing here would
        // stop the value from being saved.
        if (!levelText.IsAlive()) return;
        levelText!.text = string.Format(CultureInfo.InvariantCulture, "Current level: {0}", levelProgression.Amount);
    }

    // The value outlives scenes, so the viewer leaves its event when disabled or destroyed and
    // never hears a change twice after coming back.
    protected override void OnEnable() => levelProgression.OnValueChanged += _setText;

    protected override void OnDisable() => levelProgression.OnValueChanged -= _setText;

    protected override void Start()
    {
        levelText = GetComponent<TextField>();
        // Said once here: the changes that follow stay quiet rather than repeat it on every save.
        if (levelText == null) Log.Error($"LevelTextViewer on '{name}' has no TextField on its object to show the level in.", this);
        SetText(levelProgression.Amount);
    }
}
