using Hearthwood.Engine;

// The built-in player's recovery from walks that get nowhere: the map drawn anew and the route
// planned again, and a target it still cannot reach left alone for a while.
public sealed partial class AutoPlayer
{
    private const float AvoidSeconds = 10f;

    private readonly Dictionary<object, float> _avoidUntil = new(ReferenceEqualityComparer.Instance);

    /// <summary>A stuck walk draws the map anew and plans again; false on the third time, when the walk gives up.</summary>
    private bool Unstick(Vector2 here, Vector2 goalPoint, Trader? goalTrader, bool toTrash)
    {
        if (_walk.GiveUp()) return false;
        RebuildGrid(PlayerMovementJoystickExample.Instance!._agent!);
        return _walk.Replan(_grid!, here, goalPoint, goalTrader, toTrash);
    }

    /// <summary>A source the walk could not reach is left alone for a while, so another is picked.</summary>
    private void GaveUpOn(SourceType source)
    {
        _avoidUntil[source] = Time.time + AvoidSeconds;
        _source = null;
    }

    /// <summary>A trader is never given up (the level needs it): the way to it is looked for again on a fresh map.</summary>
    private void LostWayToTrader()
    {
        _walkTarget = null;
        RebuildGrid(PlayerMovementJoystickExample.Instance!._agent!);
    }

    private bool IsAvoided(object target) => _avoidUntil.TryGetValue(target, out var until) && Time.time < until;
}
