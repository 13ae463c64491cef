using Hearthwood.Engine;

/// <summary>
/// The built-in player's list of a level's traders and sources, taken once when the level starts
/// (both stay for the life of the scene; sources in a closed area are listed while still hidden),
/// so deciding never walks the whole scene.
/// </summary>
public sealed class LevelSurvey
{
    private readonly Trader[] _traders;
    private readonly SourceType[] _sources;
    private readonly Trader[] _houseSites;

    private LevelSurvey(Trader[] traders, SourceType[] sources)
    {
        _traders = traders;
        _sources = sources;
        _houseSites = Array.FindAll(traders, t => t.decorationPopup != null);
    }

    public static LevelSurvey OfActiveScene() =>
        new(SceneObject.FindObjectsOfType<Trader>(includeInactive: true), SceneObject.FindObjectsOfType<SourceType>(includeInactive: true));

    /// <summary>Every trader of the level, shown or not.</summary>
    public ReadOnlySpan<Trader> traders => _traders;

    /// <summary>Every source of the level, shown or not.</summary>
    public ReadOnlySpan<SourceType> sources => _sources;

    /// <summary>The traders with a piece choice panel.</summary>
    public ReadOnlySpan<Trader> houseSites => _houseSites;

    /// <summary>False once something listed has gone (a scene reload caught mid-way), so the survey is taken again.</summary>
    public bool IsCurrent()
    {
        foreach (var t in _traders)
            if (!t.IsAlive()) return false;
        foreach (var s in _sources)
            if (!s.IsAlive()) return false;
        return true;
    }
}
