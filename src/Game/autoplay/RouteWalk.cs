using Hearthwood.Engine;

/// <summary>
/// A walk along a route planned on the <see cref="RouteGrid"/>: which corner comes next, and
/// whether the walker still gets nearer to it. The built-in player and the hired helpers both walk
/// by it; what they do once a walk is stuck (draw the map anew, give the target up) is their own.
/// </summary>
public sealed class RouteWalk
{
    // Close enough to a corner to head for the next one.
    public const float CornerReach = 0.35f;

    // A walk that gets no nearer its aim by ProgressStep over StuckSeconds is stuck.
    private const float ProgressStep = 0.25f;
    private const float StuckSeconds = 1.5f;

    // A goal that moved less than this keeps its route.
    private const float GoalSlack = 0.75f;

    // Room for a long route from the start: every walker's list growing as it meets longer ones was garbage now and then.
    private readonly List<Vector2> _corners = new(32);
    private bool _planned;
    private Vector2 _goal;
    private int _corner;
    private int _replans;
    private float _bestDistance = float.MaxValue;
    private float _bestSince;

    // The last goal no route led to: asked for again on the same map from the same stretch of it,
    // it gets the same answer without a search, until a redrawn map may have opened the way.
    private RouteGrid? _noRouteGrid;
    private int _noRouteDrawing;
    private int _noRouteFrom;
    private int _noRouteTo;
    private Trader? _noRouteTrader;
    private bool _noRouteToTrash;

    /// <summary>A route to the goal is being walked: one was planned, and the goal has not moved away from it.</summary>
    public bool Leads(Vector2 goal) => _planned && Vector2.Distance(goal, _goal) <= GoalSlack;

    /// <summary>Drops the route; the next walk plans a new one.</summary>
    public void Forget() => _planned = false;

    /// <summary>
    /// A route to a new goal, walked from its first corner; false when none leads there. A goal that
    /// had no route from here on this very map is not searched for again.
    /// </summary>
    public bool Start(RouteGrid grid, Vector2 here, Vector2 goal, Trader? goalTrader, bool toTrash = false)
    {
        _goal = goal;
        _replans = 0;
        if (ReferenceEquals(grid, _noRouteGrid) && grid.drawing == _noRouteDrawing && goalTrader == _noRouteTrader && toTrash == _noRouteToTrash
            && grid.Origin(here) == _noRouteFrom && grid.Origin(goal) == _noRouteTo)
        {
            _planned = false;
            return false;
        }
        return Plan(grid, here, goal, goalTrader, toTrash);
    }

    /// <summary>Counts one more fresh route for a stuck walk; true once two of them got nowhere, so the goal is left alone.</summary>
    public bool GiveUp() => ++_replans > 2;

    /// <summary>A stuck walk's fresh route on the grid given (the goal kept); false when none leads there.</summary>
    public bool Replan(RouteGrid grid, Vector2 here, Vector2 goal, Trader? goalTrader, bool toTrash = false) =>
        Plan(grid, here, goal, goalTrader, toTrash);

    /// <summary>
    /// Moves on past the corners reached or in plain sight and returns where to head: the next
    /// corner, or on the last stretch with <paramref name="finalApproach"/> the goal itself, so the
    /// walker slides against a trunk or a wall until something else stops it.
    /// </summary>
    public Vector2 Aim(RouteGrid grid, Vector2 here, Vector2 goal, bool finalApproach, bool freshProgressPerCorner, out bool last)
    {
        while (_corner < _corners.Count - 1 && (Vector2.Distance(here, _corners[_corner]) < CornerReach || grid.Clear(here, _corners[_corner + 1], -2)))
        {
            _corner++;
            if (freshProgressPerCorner) ResetProgress();
        }
        last = _corner >= _corners.Count - 1;
        return last && finalApproach ? goal : _corners[Math.Min(_corner, _corners.Count - 1)];
    }

    /// <summary>Notes how far the aim still is; true when the walk got no nearer for too long.</summary>
    public bool Stuck(float distance)
    {
        var now = Time.time;
        if (distance < _bestDistance - ProgressStep)
        {
            _bestDistance = distance;
            _bestSince = now;
            return false;
        }
        return now - _bestSince > StuckSeconds;
    }

    /// <summary>Starts measuring progress afresh: standing still or stepping round something is not being stuck.</summary>
    public void ResetProgress()
    {
        _bestDistance = float.MaxValue;
        _bestSince = Time.time;
    }

    private bool Plan(RouteGrid grid, Vector2 here, Vector2 goal, Trader? goalTrader, bool toTrash)
    {
        _planned = grid.Route(here, goal, goalTrader, _corners, toTrash);
        _corner = 0;
        ResetProgress();
        if (!_planned)
        {
            _noRouteGrid = grid;
            _noRouteDrawing = grid.drawing;
            _noRouteFrom = grid.Origin(here);
            _noRouteTo = grid.Origin(goal);
            _noRouteTrader = goalTrader;
            _noRouteToTrash = toTrash;
        }
        return _planned;
    }
}
