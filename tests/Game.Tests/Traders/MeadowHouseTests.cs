/*
 * Plays the meadow level's own house site, carpenter and stall from end to end, with real contact
 * in place of direct calls to the trader. Each test starts the level, finds its trader by name,
 * puts the missing materials on the player's stack with Carry and delivers them with Visit. Visit
 * leaves the player on the mat long enough for the half-second check and for each item to go over,
 * so its time depends on the size of the stack and must be worked out after Carry.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>The meadow's own house site, carpenter and stall, visited by walking onto their mats.</summary>
public sealed class MeadowHouseTests : Flow.BuildFlowTestBase
{
    /// <summary>
    /// Both are looked up at each use, so the helpers act on the instances that are current after
    /// StartAt and keep none from before it.
    /// </summary>
    private static PlayerManager Player => PlayerManager.Instance!;
    private static PlayerMovementJoystickExample Walker => PlayerMovementJoystickExample.Instance!;

    /// <summary>
    /// Single throws unless exactly one trader has the name, so a missing or doubled trader stops
    /// the test here.
    /// </summary>
    private static Trader TraderNamed(string name) => SceneObject.FindObjectsOfType<Trader>().Single(t => t.name == name);

    /// <summary>
    /// Adds one object for each unit the level still lacks, so a partly paid level gets only the
    /// rest. The template is found by the name of the material's enum value.
    /// </summary>
    private static void Carry(Supply level)
    {
        foreach (var line in level.requestedMaterials)
            for (var i = line.currentAmount; i < line.requestedAmount; i++)
                Player.StackAnItem(SceneObject.Instantiate(Content.Template(line.materialType.ToString()), Player.transform.position, Quaternion.Identity));
    }

    /// <summary>Where the player stands to deliver: the middle of the trader's own trigger volume.</summary>
    private static Vector3 Mat(Trader trader)
    {
        // The box centre is in the trader's local space, so it goes through the transform to take
        // in position, rotation and scale. The height is then set to ground level.
        var box = trader.GetComponent<BoxCollider>()!;
        var p = trader.transform.TransformPoint(box.center);
        return new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>Walks off whatever it stood in, then stands on the trader's mat until its delivery is over.</summary>
    private static void Visit(Trader trader, float seconds)
    {
        // Contact is reported on entering, so a player who already stands on the mat must leave it
        // first. The three steps let the exit register before the return.
        Walker._agent!.Warp(new Vector3(0, 0, 0));
        Host.Step(3);
        Walker._agent.Warp(Mat(trader));
        Host.RunFor(seconds);
    }

    private static Transform Choices(Trader house) => house.decorationPopup!.transform.GetChild(1);

    [Fact]
    public void The_meadow_house_is_built_piece_by_piece_and_its_last_piece_wins_the_level_reported_before_the_next()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        var house = TraderNamed("HouseSite");
        var houseCam = Player.houseCam!;
        // A piece asks for more than one stack holds: room for a whole piece at once.
        Player.stackCapacity = 100;
        var wins = 0;
        void Count() => wins++;
        EventManager.OnWin += Count;
        try
        {
            var pieces = house.supplyList.Count;
            // With four pieces or more, piece % 3 uses each variant at least once and comes round
            // to the first again.
            Assert.True(pieces >= 4);
            for (var piece = 0; piece < pieces; piece++)
            {
                var level = house.supplyList[piece];
                Carry(level);
                // The half-second check and a margin make 0.6 s, plus 0.1 s for each item carried:
                // a stack of 20 gets 2.6 s.
                Visit(house, 0.6f + 0.1f * Player.rawMatStackList.Count);
                Assert.True(house.decorationPopup!.activeInHierarchy, $"the choice of piece {piece} is open");
                Assert.Equal("CHOOSE " + level.pieceName, house.decorationPopup.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
                Assert.Equal(level.decorationItemInfo.Select(d => d.pieceIcon!.name),
                    Enumerable.Range(0, Choices(house).childCount).Select(i => Choices(house).GetChild(i).GetChild(1).gameObject.GetComponent<Image>()!.icon!.name));

                var variant = piece % 3;
                Choices(house).GetChild(variant).GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
                // The camera comes on after the first cycle of builders, and this wait ends just
                // past it. With the 2.4 s below, 3.65 s have passed since the tap and the piece is
                // finished.
                Host.RunFor(1.25f);
                Assert.True(houseCam.activeSelf);
                Assert.False(Player.playerModel!.activeSelf);
                Host.RunFor(2.4f);
                Assert.True(level.decorationItemInfo[variant].pieceToUnlock!.activeSelf);
                Assert.Equal(piece + 1, house.currentSupplyLevel);
                Assert.True(Player.playerModel.activeSelf);
                // The last piece is left out because the camera stays on for the win.
                if (piece < pieces - 1) Assert.False(houseCam.activeSelf);
            }

            // The win panel opens about a second after the last piece is done, so it is up by now.
            Host.RunFor(1.1f);
            Assert.Equal(1, wins);
            Assert.True(GameManager.instance!.didWin);
            Assert.True(UIManager.instance!.winGameParent!.activeInHierarchy);
            Assert.True(houseCam.activeSelf);
            Assert.Empty(Logs.Messages(LogLevel.Error));

            UIManager.instance.nexLevelButton!.onClick.Invoke();
            Host.Step(2);
            // The completion must be reported before the next level's start, so the whole list is
            // compared in order.
            Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], Progressions());
        }
        finally
        {
            EventManager.OnWin -= Count;
        }
    }

    [Fact]
    public void The_meadow_carpenter_opens_for_its_logs_and_then_takes_logs_in_for_planks()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        var carpenter = TraderNamed("Carpenter");
        Assert.False(carpenter.isUnlocked);
        Assert.True(carpenter.unlockPopup!.activeSelf);
        Assert.False(carpenter.convertPopup!.activeSelf);

        Carry(carpenter.supplyList[0]);
        Visit(carpenter, 0.7f + 0.1f * Player.rawMatStackList.Count);

        Assert.True(carpenter.isUnlocked);
        Assert.False(carpenter.unlockPopup.activeSelf);
        Assert.True(carpenter.convertPopup.activeSelf);
        // Sound cue lines are left out because they can fall between the two messages whose order
        // is checked next.
        var infos = Logs.Lines.Select(l => l.Message).Where(m => !m.StartsWith("Sound cue: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("1", infos[infos.IndexOf(Trader.TradeCompleteMessage) + 1]);
    }

    [Fact]
    public void The_meadow_stall_sells_its_speed_and_a_player_walking_through_pays_nothing()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        var stall = TraderNamed("Merchant");
        // Taken before the visit: a sale raises currentSupplyLevel, and the checks below still
        // need the level that was sold.
        var level = stall.supplyList[stall.currentSupplyLevel];
        Assert.Equal(BoostType.moveSpeed, level.boostType);
        var speed = Walker._agent!.speed;
        Carry(level);

        // Walked straight through the stall's mat at full speed: the half-second check finds it moving.
        var mat = Mat(stall);
        // Starts 4 units before the mat and heads for a point 6 units beyond it, so the player is
        // still walking while on the mat.
        Walker._agent.Warp(mat - new Vector3(4f, 0, 0));
        Walker.isInputActive = false;
        Walker._agent.destination = mat + new Vector3(6f, 0, 0);
        Host.RunFor(3f);
        // The materials were carried across the mat, so a zero here means the movement stopped the
        // sale, not an empty stack.
        Assert.Equal(0, level.requestedMaterials.Sum(l => l.currentAmount));
        Assert.Equal(speed, Walker._agent.speed);

        // Input comes back on before the second visit, in which the player stands still and the
        // same stack pays for the upgrade.
        Walker.isInputActive = true;
        Visit(stall, 0.7f + 0.1f * Player.rawMatStackList.Count);
        Assert.Equal(speed + level.boostAmount, Walker._agent.speed, 3);
        Assert.Equal(2, stall.currentSupplyLevel);
    }

    [Fact]
    public void The_built_in_player_buys_the_stalls_short_burst_once_and_keeps_what_it_carries_beyond_the_price()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        var stall = TraderNamed("Merchant");
        // Buys the speed upgrade first, because the short burst becomes the current supply only
        // after it.
        Carry(stall.supplyList[stall.currentSupplyLevel]);
        Visit(stall, 0.7f + 0.1f * Player.rawMatStackList.Count);
        var burst = stall.CurrentSupply!;
        Assert.True(burst.isBoost);
        var planner = new PlayPlanner();

        // Twice the price carried: the first sale takes one price's worth, and the level comes round
        // again with the other half still on the stack.
        Carry(burst);
        Carry(burst);
        // With the price on the stack, the planner must choose to deliver to this stall.
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, stall), planner.Decide(Player));
        var level = stall.currentSupplyLevel;
        Visit(stall, 0.7f + 0.1f * Player.rawMatStackList.Count);
        // Selling a burst leaves the level number where it was and clears the paid amounts, so the
        // same offer stands again.
        Assert.Equal(level, stall.currentSupplyLevel);
        Assert.Equal(0, burst.requestedMaterials.Sum(l => l.currentAmount));
        var left = Player.rawMatStackList.Count;
        // Two prices were carried and one was taken, so exactly one price is left although the
        // player stayed on the mat.
        Assert.Equal(burst.requestedMaterials.Sum(l => l.requestedAmount), left);

        // What is left would pay for another burst, yet the planner must not pick the stall again.
        // It is asked twice so that the answer has to hold beyond the first decision after the
        // sale.
        Assert.NotEqual(stall, planner.Decide(Player).trader);
        Assert.NotEqual(stall, planner.Decide(Player).trader);
    }
}
