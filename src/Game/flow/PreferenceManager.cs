using Hearthwood.Engine;

/// <summary>Keeps the current level number in the preference store.</summary>
public class PreferenceManager : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string LevelIndexKey = "LevelIndex";

    private static InstanceSlot<PreferenceManager> _instance;

    public static PreferenceManager? instance => _instance.Value;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    private int? _warnedLevel;

    /// <summary>The stored level; a number below 1 is damage, read as the first level.</summary>
    public int CurrentLevel()
    {
        var level = Prefs.GetInt(CurrentLevelKey, 1);
        if (level >= 1) return level;
        if (_warnedLevel != level)
        {
            _warnedLevel = level;
            Log.Warning($"Preferences: \"{CurrentLevelKey}\" holds {level}, which is no level; playing level 1.");
        }
        return 1;
    }

    public void SetCurrentLevel(int targetValue) => Prefs.SetInt(CurrentLevelKey, targetValue);
}
