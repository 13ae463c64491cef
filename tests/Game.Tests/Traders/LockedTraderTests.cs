/*
 * Checks that a trader that starts locked uses its first supply level as the price of opening, and
 * only then offers what it sells or builds. Pay acts out one whole visit for whatever the current
 * level still lacks. Each test pays once to open the trader and again for the next level, checking
 * in between that opening had no other effect. Problems is compared with an empty string after
 * each payment, so a warning or error raised on the way fails the test with its text.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>A stall or a house site may start locked like a workbench: level 0 is the price of opening it.</summary>
public sealed class LockedTraderTests : TraderTestBase
{
    private static readonly Vector3 At = new(0, 0, 4);

    private void Pay(Trader trader)
    {
        // Reads the price from the level that is current at the time of the call, so the same
        // helper pays first for the opening and later for the next level. Only the amount still
        // missing is carried.
        foreach (var line in trader.CurrentSupply!.requestedMaterials)
            Carry(line.materialType, line.requestedAmount - line.currentAmount);
        // Worked out before the visit, because the stack empties during it. Three logs need three
        // give intervals, and 0.05 s is added as a margin.
        var delivery = trader.giveTime * Player.rawMatStackList.Count + 0.05f;
        StandIn(trader);
        trader.PlayerSpendMoney();
        Host.RunFor(delivery);
        WalkOut(trader);
    }

    /// <summary>
    /// Joins the messages logged above Info level, so a failed comparison with an empty string
    /// prints them.
    /// </summary>
    private string Problems() => string.Join("\n", Logs.Lines.Where(l => l.Level > LogLevel.Info).Select(l => l.Message));

    /// <summary>
    /// In a price popup, child 0 holds the slots, and in each slot child 0 is the icon and child 1
    /// the amount text.
    /// </summary>
    private static string SlotText(SceneObject popup, int slot) =>
        popup.transform.GetChild(0).GetChild(slot).GetChild(1).gameObject.GetComponent<TextField>()!.text;

    [Fact]
    public void A_locked_stall_opens_when_paid_then_shows_and_sells_its_first_upgrade()
    {
        // Level 0 names a speed boost of 0 and costs three logs; the capacity upgrade at level 1
        // is the first real sale.
        var stall = MakeTrader(OutputType.Boost, false, At,
            Upgrade(BoostType.moveSpeed, 0f, false, lines: Line(MaterialType.Log, 3)),
            Upgrade(BoostType.playerCapacity, 2f, false, lines: Line(MaterialType.Stone, 2)));
        Host.Step(1);
        Assert.Equal("0/3", SlotText(stall.merchantTopPopup!, 0));
        var speed = Walker._agent!.speed;
        var capacity = Player.stackCapacity;

        Pay(stall);

        Assert.Equal("", Problems());
        Assert.True(stall.isUnlocked);
        Assert.Equal(1, stall.currentSupplyLevel);
        Assert.True(stall.unlockParticle!.isPlaying);
        // Opening the stall must leave the player's speed as it was, although level 0 carries a
        // boost type.
        Assert.Equal(speed, Walker._agent.speed);
        Assert.Equal("0/2", SlotText(stall.merchantTopPopup!, 0));
        Assert.Equal("upgrade_playerCapacity", stall.merchantBottomPopup!.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()!.icon!.name);

        Pay(stall);
        Assert.Equal("", Problems());
        Assert.Equal(2, stall.currentSupplyLevel);
        Assert.Equal(capacity + 2, Player.stackCapacity);
    }

    [Fact]
    public void A_locked_house_site_opens_when_paid_then_asks_for_its_first_piece_and_builds_it()
    {
        Player.houseCam = Child(Player.transform, "HouseCam", active: false);
        // Level 0 is a bare price without a piece, so the Floor is level 1 and the Roof level 2.
        var site = MakeTrader(OutputType.HousePiece, false, At,
            Level(Line(MaterialType.Log, 2)), HousePiece("Floor", Line(MaterialType.Stone, 2)), HousePiece("Roof", Line(MaterialType.Plank, 1)));
        // Like the house site's template: no burst of its own for the opening.
        site.unlockParticle = null;
        FurnishHouse(site, 2);
        Host.Step(1);
        Assert.Equal("0/2", SlotText(site.housePopup!, 0));

        Pay(site);

        Assert.Equal("", Problems());
        Assert.True(site.isUnlocked);
        Assert.Equal(1, site.currentSupplyLevel);
        // Paying level 0 completes a level just as paying for a piece does, but there is no
        // variant to choose, so the popup must stay closed.
        Assert.False(site.decorationPopup!.activeSelf);
        var slot = site.housePopup!.transform.GetChild(0).GetChild(0);
        Assert.Equal("stone", slot.GetChild(0).gameObject.GetComponent<Image>()!.icon!.name);
        Assert.Equal("0/2", SlotText(site.housePopup, 0));

        Pay(site);
        Assert.True(site.decorationPopup.activeSelf);
        Assert.Equal("CHOOSE Floor", site.decorationPopup.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        // Presses the button of the second choice, so variant index 1 of level 1 is the one
        // expected below.
        site.decorationPopup.transform.GetChild(1).GetChild(1).GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
        // With two builder frames, three cycles at 0.3 s a frame take 1.8 s, so the Floor is
        // finished by now.
        Host.RunFor(2f);
        Assert.Equal(2, site.currentSupplyLevel);
        Assert.True(site.supplyList[1].decorationItemInfo[1].pieceToUnlock!.activeSelf);
        // The Roof is still to be built, so finishing the Floor must not win the level.
        Assert.False(GameManager.instance!.didWin);
        Assert.Equal("", Problems());
    }
}
