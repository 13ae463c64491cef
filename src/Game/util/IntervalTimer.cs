using Hearthwood.Engine;

namespace ZarnGames.Utils;

/// <summary>
/// The one interval rule the game's timers share (trash cadence, swing, a trader's give, collect
/// and convert, the camera's phases): add this frame's step; once the sum reaches the interval the
/// timer fires and starts again from zero, dropping the remainder, so a call fires at most once.
/// </summary>
public static class IntervalTimer
{
    public static bool Tick(ref float elapsed, float interval) => Tick(ref elapsed, interval, Time.deltaTime);

    public static bool Tick(ref float elapsed, float interval, float step)
    {
        var sum = elapsed + step;
        if (sum >= interval)
        {
            elapsed = 0f;
            return true;
        }
        elapsed = sum;
        return false;
    }
}
