using Hearthwood.Engine;

/// <summary>Keeps the current level number in the preference store.</summary>
public class PreferenceManager : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string LevelIndexKey = "LevelIndex";

    private static LiveRef<PreferenceManager> _instance;

    public static PreferenceManager? instance
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    public int CurrentLevel() => Prefs.GetInt(CurrentLevelKey, 1);

    public void SetCurrentLevel(int targetValue) => Prefs.SetInt(CurrentLevelKey, targetValue);
}
