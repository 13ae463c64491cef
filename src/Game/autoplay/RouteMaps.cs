using Hearthwood.Engine;

/// <summary>
/// The route maps of the running level, shared: the guide, the built-in player and the helpers each
/// ask for a map whenever an unlock may have changed the ways, and the first to ask after a change
/// draws it; the others, asking of the level as it still stands, read that drawing. A map is drawn
/// again only when something it was drawn from differs (a source felled or regrown, a gate swapped),
/// and drawn over once no grid reads it.
/// </summary>
internal static class RouteMaps
{
    private static Scene? _scene;
    private static readonly List<RouteMap> Maps = new();

    /// <summary>The inputs of the map being asked for, written by the asker before it asks.</summary>
    public static readonly RouteMap.Inputs asked = new();

    /// <summary>The ground around each solid that changed since the drawing a map is patched from.</summary>
    public static readonly List<Vector4> changed = new(RouteMap.Inputs.MostChanged);

    /// <summary>
    /// The map for the grid to read instead of its last one: the one drawn from <see cref="asked"/>,
    /// or, with <paramref name="toDraw"/> set, a map of that size no other grid reads, for the grid to
    /// draw; drawn, when <paramref name="patchFrom"/> is given, as that map with only the ground around
    /// the <see cref="changed"/> solids drawn again.
    /// </summary>
    public static RouteMap Take(RouteGrid grid, RouteMap? last, int width, int depth, out bool toDraw, out RouteMap? patchFrom)
    {
        if (SceneManager.activeScene != _scene)
        {
            // The last level's maps stand for ground that is gone.
            _scene = SceneManager.activeScene;
            Maps.Clear();
        }
        last?.readers.Remove(grid);
        toDraw = false;
        patchFrom = null;
        // Without change tracking every map is drawn afresh, as the reference the shared ones must match.
        if (ChangeTracking.enabled)
        {
            foreach (var map in Maps)
                if (map.width == width && map.depth == depth && map.drawnFrom.Same(asked))
                {
                    map.readers.Add(grid);
                    return map;
                }
            // The grid's own last map first: drawn over in place when nobody else reads it.
            if (last != null && Maps.Contains(last) && last.width == width && last.depth == depth && asked.DiffersInSolidsOnly(last.drawnFrom, changed)) patchFrom = last;
            else
                foreach (var map in Maps)
                    if (map.width == width && map.depth == depth && asked.DiffersInSolidsOnly(map.drawnFrom, changed))
                    {
                        patchFrom = map;
                        break;
                    }
        }
        toDraw = true;
        var blank = patchFrom is { readers.Count: 0 } ? patchFrom : Blank(width, depth);
        blank.drawnFrom.CopyFrom(asked);
        blank.readers.Add(grid);
        return blank;
    }

    private static RouteMap Blank(int width, int depth)
    {
        foreach (var map in Maps)
            if (map.readers.Count == 0 && map.width == width && map.depth == depth) return map;
        var made = new RouteMap(width, depth);
        Maps.Add(made);
        return made;
    }
}
