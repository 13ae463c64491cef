namespace Hearthwood.Engine;

/// <summary>The enabled navigation agents and walkable rectangles; agents move once per frame.</summary>
internal static class Navigation
{
    private static readonly SlotList<NavAgent> Agents = new(16);
    private static readonly SlotList<WalkableArea> Areas = new(16);

    public static void AddAgent(NavAgent agent) => Agents.Add(agent);

    public static void RemoveAgent(NavAgent agent) => Agents.Remove(agent);

    public static void AddArea(WalkableArea area) => Areas.Add(area);

    public static void RemoveArea(WalkableArea area) => Areas.Remove(area);

    /// <summary>Moves every agent. Agents run no game code while moving, so the list stays put.</summary>
    public static void Advance(float dt)
    {
        if (dt <= 0f) return;
        for (var i = 0; i < Agents.Count; i++) Agents[i].Advance(dt);
    }

    /// <summary>The nearest walkable point (x, z): the point itself when walkable or when no area exists.</summary>
    public static Vector2 ClosestWalkable(Vector2 point)
    {
        if (Areas.Count == 0) return point;
        var best = point;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < Areas.Count; i++)
        {
            Areas[i].GetRect(out var min, out var max);
            var clamped = Vector2.Clamp(point, min, max);
            var distance = Vector2.DistanceSquared(clamped, point);
            if (distance == 0f) return point;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = clamped;
            }
        }
        return best;
    }

    public static void Reset()
    {
        Agents.Clear();
        Areas.Clear();
    }
}
