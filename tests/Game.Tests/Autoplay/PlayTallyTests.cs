using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>The tally of where a level's time goes, measured from what the built-in player says it does each frame.</summary>
public sealed class PlayTallyTests : GameTestBase
{
    [Fact]
    public void A_won_meadow_is_tallied_once_with_a_split_that_adds_up_to_its_time()
    {
        var tallies = new List<LevelTally>();
        using var tally = new PlayTally(tallies.Add);
        var player = new AutoPlayer();
        Host.SetScreenSize(540, 960);
        Host.SetBuildList(Host.LoadBuildList());
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, 2);
        Rng.InitState(4);
        Host.SetInputBackend(player);
        Host.LoadSceneNow(LevelPlay.IndexOf("Meadow"));
        var house = SceneObject.FindObjectsOfType<Trader>().Single(t => t.outputType == OutputType.HousePiece);
        var houseItems = house.supplyList.Sum(l => l.requestedMaterials.Sum(m => m.requestedAmount));

        for (var frame = 0; frame < 60 * 600 && tallies.Count == 0; frame++)
        {
            Host.Step(1, LevelPlay.Frame);
            tally.AfterFrame(player.activity);
        }
        // Frames after the win belong to no level.
        Host.Step(30, LevelPlay.Frame);
        tally.Finish();

        var t = Assert.Single(tallies);
        Assert.True(t.won);
        Assert.Equal(2, t.level);
        Assert.Equal("Meadow", t.scene);
        Assert.Equal(t.seconds, t.split.Values.Sum(), 6);
        foreach (var busy in new[] { AutoPlayActivity.Walking, AutoPlayActivity.Gathering, AutoPlayActivity.WaitingAtBench, AutoPlayActivity.Delivering, AutoPlayActivity.Building })
            Assert.True(t.split[busy] > 0, $"no time {busy}: {string.Join(", ", t.split)}");
        // Everything the house took was handed over, besides what the benches and merchants took.
        Assert.True(t.itemsDelivered > houseItems, $"{t.itemsDelivered} items handed over, the house alone takes {houseItems}");
        Assert.InRange(t.trips, 4, t.itemsDelivered);
        Assert.InRange(t.longestWait, 0.01, t.split[AutoPlayActivity.WaitingAtBench]);
        Assert.InRange(t.longestWithoutReward, 1, t.seconds);
    }
}
