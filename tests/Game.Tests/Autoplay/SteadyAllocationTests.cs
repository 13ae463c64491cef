using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>Once a level has been played for a minute, its frames make nothing on the main thread.</summary>
public sealed class SteadyAllocationTests : GameTestBase
{
    private const float SteadyFrom = 60f;
    private const float Until = 120f;

    [Fact]
    public void The_meadow_played_by_the_built_in_player_allocates_nothing_per_frame_after_its_first_minute()
    {
        // As the program runs: its log level (debug lines are formatted only when shown), and no
        // capture of the lines, which keeps each one.
        Host.RemoveLogSink(Logs);
        Host.LogLevel = LogLevel.Info;
        Host.SetScreenSize(540, 960);
        Host.SetBuildList(Host.LoadBuildList());
        var meadow = LevelPlay.IndexOf("Meadow");
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, meadow - 1);
        Rng.InitState(1);
        Host.LoadSceneNow(meadow);
        Host.SetInputBackend(new AutoPlayer());
        Host.RunFor(SteadyFrom, LevelPlay.Frame);

        var frames = 0;
        var allocated = 0L;
        var allocating = new List<string>();
        // Up to the win: a won level loads the next, which is no steady frame.
        while (Time.time < Until && GameManager.instance is { didWin: false })
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step(1, LevelPlay.Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (bytes == 0) continue;
            allocated += bytes;
            if (allocating.Count < 10) allocating.Add($"{bytes} B at {Time.time:0.00} s");
        }

        Assert.True(frames > 0, "the meadow was won within its first minute; nothing was measured");
        Assert.True(allocated == 0, $"{allocated} B over {frames} frames: {string.Join(", ", allocating)}");
        Assert.Equal(meadow, SceneManager.activeSceneBuildIndex);
    }
}
