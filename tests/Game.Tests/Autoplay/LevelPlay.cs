using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>What one play of a level by the built-in player came to, in seconds of game time.</summary>
internal sealed record LevelPlayResult(string level, int seed, bool won, float seconds, float longestWithoutReward, float withoutControl, IReadOnlyList<string> rewards);

/// <summary>
/// Plays one level of the real build list with the built-in player, from the level's start, and
/// times it: the win, and the longest stretch in which no trader moved on (a piece built, an
/// unlock paid, an upgrade bought).
/// </summary>
internal static class LevelPlay
{
    public const float Frame = 1f / 60f;

    public static int IndexOf(string level)
    {
        var build = Host.LoadBuildList();
        for (var i = 0; i < build.Count; i++)
            if (build[i].Name == level) return i;
        throw new ArgumentException($"no level {level} in the build list", nameof(level));
    }

    /// <summary>Loads the level and plays it; <paramref name="before"/> runs first for as long as it asks (a person's walk before the hand-over).</summary>
    public static LevelPlayResult Play(string level, int seed, float limitSeconds, IInputBackend? before = null, float beforeSeconds = 0f)
    {
        // A fresh clock for each play, so one play's timing does not carry into the next.
        Host.Reset();
        Host.SetScreenSize(540, 960);
        Host.SetBuildList(Host.LoadBuildList());
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, IndexOf(level) - 1);
        Rng.InitState(seed);
        Host.SetInputBackend(before);
        Host.LoadSceneNow(IndexOf(level));
        var start = Time.time;
        if (before != null) Host.RunFor(beforeSeconds);
        Host.SetInputBackend(new AutoPlayer());

        var traders = SceneObject.FindObjectsOfType<Trader>(includeInactive: true);
        var seen = traders.Select(Mark).ToArray();
        var lastReward = start;
        var longest = 0f;
        var noControl = 0f;
        var rewards = new List<string>();
        // Counted in frames too: a quit stops the clock, and the loop must end all the same.
        var frames = (int)(limitSeconds / Frame);
        while (GameManager.instance is { didWin: false } && Time.time - start < limitSeconds && frames-- > 0)
        {
            Host.Step(1, Frame);
            if (PlayerMovementJoystickExample.Instance is { isInputActive: false }) noControl += Frame;
            for (var i = 0; i < traders.Length; i++)
            {
                var now = Mark(traders[i]);
                if (now == seen[i]) continue;
                seen[i] = now;
                rewards.Add($"{traders[i].name}@{Time.time - start:0}");
                longest = MathF.Max(longest, Time.time - lastReward);
                lastReward = Time.time;
            }
        }
        var won = GameManager.instance is { didWin: true };
        longest = MathF.Max(longest, Time.time - lastReward);
        return new LevelPlayResult(level, seed, won, Time.time - start, longest, noControl, rewards);
    }

    // A merchant that sells its timed boost again stays on its level: its count of sales marks it.
    private static (bool, int, int) Mark(Trader t) =>
        t.IsAlive() ? (t.isUnlocked, t.currentSupplyLevel, t.outputType == OutputType.Boost ? t.Completions : 0) : (false, -1, 0);

    public static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }
}
