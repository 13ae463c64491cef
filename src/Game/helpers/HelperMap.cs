using Hearthwood.Engine;

/// <summary>
/// The route map every helper of the running level shares: the built-in player's grid, drawn once
/// for a helper's body and again whenever an unlock may have opened a way (a gate swapped, a bench
/// shown, a house piece built), and the level's traders and sources, listed once.
/// </summary>
public static class HelperMap
{
    private static Scene? _scene;
    private static RouteGrid? _grid;
    private static int _signature;
    private static int _checkedFrame = -1;
    private static int _destructionsSeen = -1;
    private static Trader[] _traders = [];
    private static SourceType[] _sources = [];

    /// <summary>Counts the maps drawn; a helper whose route was planned on an older one plans again.</summary>
    public static int version { get; private set; }

    public static ReadOnlySpan<Trader> traders => _traders;

    public static ReadOnlySpan<SourceType> sources => _sources;

    /// <summary>The map of the active scene as it stands this frame.</summary>
    public static RouteGrid Grid(NavAgent body)
    {
        var scene = SceneManager.activeScene;
        if (scene != _scene || _grid == null)
        {
            _scene = scene;
            Relist();
            Redraw(body);
            return _grid!;
        }
        if (_checkedFrame == Time.frameCount) return _grid;
        _checkedFrame = Time.frameCount;
        if (!NoneGone())
        {
            Relist();
            Redraw(body);
        }
        else if (Signature() != _signature) Redraw(body);
        return _grid;
    }

    private static void Relist()
    {
        _traders = SceneObject.FindObjectsOfType<Trader>(includeInactive: true);
        _sources = SceneObject.FindObjectsOfType<SourceType>(includeInactive: true);
    }

    private static void Redraw(NavAgent body)
    {
        _checkedFrame = Time.frameCount;
        _signature = Signature();
        _grid = RouteGrid.Build(body, _grid);
        version++;
    }

    // Unlocks swap gates and show benches; a house piece may stand where the way was.
    private static int Signature()
    {
        var signature = 17;
        foreach (var t in _traders)
            signature = signature * 31 + (t.isUnlocked ? 1 : 0) + (t.isActiveAndEnabled ? 2 : 0)
                + (t.outputType == OutputType.HousePiece ? t.currentSupplyLevel * 4 : 0);
        return signature;
    }

    // Nothing destroyed since the last look, everything listed is still there; without change tracking it is looked at every time.
    private static bool NoneGone()
    {
        if (Component.destructions == _destructionsSeen && ChangeTracking.enabled) return true;
        _destructionsSeen = Component.destructions;
        return AllAlive();
    }

    // A trader or source destroyed since the list was taken: the level changed under it.
    private static bool AllAlive()
    {
        foreach (var t in _traders)
            if (!t.IsAlive()) return false;
        foreach (var s in _sources)
            if (!s.IsAlive()) return false;
        return true;
    }
}
