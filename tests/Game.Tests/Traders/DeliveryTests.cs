/*
 * Covers how a trader takes payment: which carried items go, when they go, and what completing or
 * breaking off a visit leaves behind. Payment is a queue worked off one entry per give time, and
 * the grant comes only after the queue has run out, so the waits between steps decide what a check
 * sees. Some tests start the delivery directly, others through the delayed call or by warping the
 * player into the trader's volume. Amounts already paid stay on the supply level and carry over to
 * the next visit.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

public sealed class DeliveryTests : TraderTestBase
{
    private static readonly Vector3 Stall = new(0, 0, 4);

    /// <summary>
    /// Builds an ordinary level; the name marks entry 0 of the supply list, the unlock price. The
    /// merchants made here as unlocked start at entry 1.
    /// </summary>
    private static Supply Price(params RequestedRawMaterial[] lines) => Level(lines);

    [Fact]
    public void Three_of_five_wool_go_one_per_give_time_top_first_and_the_trade_completes_after_every_queued_entry()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall,
            Price(), Upgrade(BoostType.moveSpeed, 1f, timed: false, lines: Line(MaterialType.Wool, 3)), Upgrade(BoostType.moveSpeed, 1f, timed: false, lines: Line(MaterialType.Wool, 3)));
        var wool = Carry(MaterialType.Wool, 5);
        Host.Step(1);
        StandIn(merchant);

        var start = Time.time;
        var taken = new List<float>();
        merchant.GiveNeedMaterialsToBoostTrader();
        // Each carried item is queued, not just the three that are asked for; this is why
        // completion comes later than the last item taken.
        Assert.Equal(5, merchant.SendItems.Count);
        float? completed = null;
        // Items are counted before each step, so the one removed within the call itself is stamped
        // 0 instead of one frame late.
        for (var frame = 0; frame < 60; frame++)
        {
            while (taken.Count < 5 - Player.rawMatStackList.Count) taken.Add(Time.time - start);
            if (completed == null && Logs.Contains(Trader.TradeCompleteMessage)) completed = Time.time - start;
            Host.Step(1);
        }

        Assert.Equal(3, taken.Count);
        Assert.Equal([0f, 0.1f, 0.2f], taken.Select(t => MathF.Round(t, 2)));
        Assert.NotNull(completed);
        // Five queue entries at 0.1 seconds each end near 0.5, although the third and last wool
        // left at 0.2.
        Assert.InRange(completed!.Value, 0.49f, 0.52f);
        // Items leave from the top of the stack, so 4, 3 and 2 are gone and the two lowest remain
        // in their order.
        Assert.Equal([wool[0], wool[1]], Player.rawMatStackList);
        Assert.Equal(2, merchant.currentSupplyLevel);
        Assert.False(merchant.isInteractable);
    }

    [Fact]
    public void Delivered_items_fly_into_the_get_point_shrink_and_are_gone_a_second_later()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Stone, 1)));
        var stone = Carry(MaterialType.Stone, 1)[0];
        Host.RunFor(1f);
        StandIn(merchant);

        merchant.GiveNeedMaterialsToBoostTrader();
        // The first item is handed over within the call, before time advances; its flight and
        // shrinking follow.
        Assert.Same(merchant.traderGetPos, stone.transform.parent);
        Host.RunFor(0.25f);
        Assert.True(stone.transform.localPosition.Length() < 1e-3f);
        Assert.True(stone.transform.localScale.Length() < 1e-3f);
        // Out of sight but not yet destroyed: that happens about a second after the handover,
        // which the next wait passes at 1.05 seconds in total.
        Assert.True(stone.IsAlive());
        Host.RunFor(0.8f);
        Assert.False(stone.IsAlive());
    }

    [Fact]
    public void A_part_payment_keeps_its_amounts_grants_nothing_and_a_later_visit_completes_it()
    {
        // Two materials on one level: having the stone complete must not be enough while logs are
        // missing.
        var level = Upgrade(BoostType.playerCapacity, 3f, false, lines: [Line(MaterialType.Log, 4), Line(MaterialType.Stone, 2)]);
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), level, Upgrade(BoostType.playerCapacity, 1f, false, lines: Line(MaterialType.Log, 9)));
        Carry(MaterialType.Log, 2);
        Carry(MaterialType.Stone, 2);
        Host.Step(1);
        var capacity = Player.stackCapacity;

        StandIn(merchant);
        merchant.PlayerSpendMoney();
        Host.RunFor(1f);
        Assert.Equal("2/4 2/2", Amounts(level));
        Assert.Equal(1, merchant.currentSupplyLevel);
        Assert.Equal(capacity, Player.stackCapacity);
        Assert.False(Logs.Contains(Trader.TradeCompleteMessage));
        Assert.Empty(Player.rawMatStackList);

        WalkOut(merchant);
        // Two logs are missing and three are carried, so the level completes and exactly one log
        // is left over.
        Carry(MaterialType.Log, 3);
        StandIn(merchant);
        merchant.PlayerSpendMoney();
        Host.RunFor(1f);
        Assert.Equal("4/4 2/2", Amounts(level));
        Assert.Equal(2, merchant.currentSupplyLevel);
        Assert.Equal(capacity + 3, Player.stackCapacity);
        Assert.Equal(1, Carried(MaterialType.Log));
    }

    [Fact]
    public void Unlocking_a_workbench_logs_the_trade_then_level_one_and_opens_it()
    {
        var price = Price(Line(MaterialType.Log, 2));
        var bench = MakeTrader(OutputType.Material, false, Stall, price, Level(Line(MaterialType.Log, 1)));
        var shed = Child(bench.transform, "Shed", active: false);
        bench.traderObjectsToOpen = [shed];
        Carry(MaterialType.Log, 2);
        Host.Step(1);

        // Set by hand in place of a visit through the volume, because payment needs a player who
        // is interacting.
        bench.isPlayerInteracting = true;
        bench.PlayerSpendMoney();
        Host.RunFor(0.5f);

        // Sound cue messages are logged in between, so they are removed before checking that the
        // level number directly follows the trade message.
        var infos = Logs.Lines.Select(l => l.Message).Where(m => !m.StartsWith("Sound cue: ", StringComparison.Ordinal)).ToList();
        var complete = infos.IndexOf(Trader.TradeCompleteMessage);
        Assert.True(complete >= 0);
        Assert.Equal("1", infos[complete + 1]);
        Assert.True(bench.isUnlocked);
        Assert.Equal(1, bench.currentSupplyLevel);
        Assert.False(bench.unlockPopup!.activeSelf);
        Assert.True(bench.convertPopup!.activeSelf);
        Assert.True(shed.activeSelf);
        Assert.True(bench.unlockParticle!.isPlaying);
    }

    [Fact]
    public void Unlocking_a_resource_area_swaps_its_closed_gate_for_the_open_one()
    {
        var area = MakeTrader(OutputType.Material, false, Stall, Price(Line(MaterialType.Stone, 1)));
        area.isSourceArea = true;
        var closed = Child(area.transform, "Closed");
        var open = Child(area.transform, "Open", active: false);
        // The order matters for a source area: the first object ends up switched off and the
        // second switched on, while the ordinary bench above just opens its object.
        area.traderObjectsToOpen = [closed, open];
        Carry(MaterialType.Stone, 1);
        Host.Step(1);

        area.isPlayerInteracting = true;
        area.PlayerSpendMoney();
        Host.RunFor(0.5f);
        // Joining the messages into one string makes a failure print the warnings or errors
        // themselves.
        Assert.Equal("", string.Join("|", Logs.Lines.Where(l => l.Level > LogLevel.Info).Select(l => l.Message)));

        Assert.True(area.isUnlocked);
        Assert.False(closed.activeSelf);
        Assert.True(open.activeSelf);
        Assert.False(area.unlockPopup!.activeSelf);
    }

    [Fact]
    public void A_player_still_walking_at_the_half_second_mark_gets_no_delivery_on_that_visit()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 1)));
        Carry(MaterialType.Log, 1);
        Host.Step(1);
        // Input is switched off and a far destination set, so the agent itself keeps the player
        // moving while the delayed payment is pending.
        Walker.isInputActive = false;
        Walker._agent!.destination = new Vector3(20, 0, 0);
        StandIn(merchant);

        merchant.Invoke(nameof(Trader.PlayerSpendMoney), 0.5f);
        Host.RunFor(0.45f);
        // Read 0.05 seconds before the delayed call fires, to prove that the player was still
        // moving fast enough to be refused.
        Assert.True(Walker._agent.velocity.Length() > 0.15f);
        // Long enough to show that the refused payment is not tried again later in the same visit.
        Host.RunFor(5f);

        Assert.Equal(1, Carried(MaterialType.Log));
        Assert.Empty(merchant.SendItems);
        Assert.Equal(1, merchant.currentSupplyLevel);
    }

    [Fact]
    public void A_merchant_that_has_granted_its_level_takes_nothing_until_the_next_visit()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(),
            Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 1)), Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 1)));
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        StandIn(merchant);

        merchant.PlayerSpendMoney();
        Host.RunFor(0.5f);
        // The next level also wants one log and one is still carried, so only the rule of one
        // grant per visit keeps it from being taken.
        merchant.PlayerSpendMoney();
        Host.RunFor(0.5f);

        Assert.Equal(2, merchant.currentSupplyLevel);
        Assert.Equal(1, Carried(MaterialType.Log));
    }

    [Fact]
    public void Leaving_mid_delivery_ends_it_and_keeps_what_was_delivered()
    {
        var level = Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 5));
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), level);
        Carry(MaterialType.Log, 5);
        Host.Step(1);
        StandIn(merchant);

        merchant.GiveNeedMaterialsToBoostTrader();
        // Entries fall due at 0, 0.1 and 0.2 seconds, so stopping at 0.15 leaves exactly two
        // delivered.
        Host.RunFor(0.15f);
        WalkOut(merchant);
        Host.RunFor(1f);

        Assert.Equal("2/5", Amounts(level));
        Assert.Equal(3, Carried(MaterialType.Log));
        Assert.Equal(1, merchant.currentSupplyLevel);
        Assert.False(Logs.Contains(Trader.TradeCompleteMessage));
    }

    [Fact]
    public void Two_overlapping_deliveries_count_each_item_once()
    {
        var level = Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 4));
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), level);
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        StandIn(merchant);

        merchant.GiveNeedMaterialsToBoostTrader();
        // Both runs queue the same two logs. Counting an item in each would give 4/4 and wrongly
        // complete the level.
        merchant.GiveNeedMaterialsToBoostTrader();
        Host.RunFor(1f);

        Assert.Equal("2/4", Amounts(level));
        Assert.Empty(Player.rawMatStackList);
    }

    [Fact]
    public void A_merchant_past_its_last_permanent_level_queues_nothing_and_keeps_its_popup()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 1)));
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        StandIn(merchant);
        merchant.PlayerSpendMoney();
        Host.RunFor(0.5f);
        // The list has entries 0 and 1 only, so index 2 lies past its end; the second visit must
        // cope with having no current level.
        Assert.Equal(2, merchant.currentSupplyLevel);
        // Keeps the number of errors logged so far, so that the final check concerns only the
        // second visit.
        var errors = Logs.Messages(LogLevel.Error).Count();

        WalkOut(merchant);
        StandIn(merchant);
        merchant.PlayerSpendMoney();
        Host.RunFor(1f);

        Assert.Empty(merchant.SendItems);
        Assert.Equal(1, Carried(MaterialType.Log));
        Assert.False(merchant.CheckTraderHasRequiredItems());
        Assert.Equal(errors, Logs.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void An_empty_request_list_is_never_complete()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), Upgrade(BoostType.moveSpeed, 1f, false));
        Assert.False(merchant.CheckTraderHasRequiredItems());
        // The list was empty, and "no line unpaid" would be true of it; one paid line shows that
        // the check passes once there is something to pay.
        merchant.supplyList[1].requestedMaterials.Add(Line(MaterialType.Glass, 1, current: 1));
        Assert.True(merchant.CheckTraderHasRequiredItems());
    }

    [Fact]
    public void Through_its_volume_a_visit_pays_half_a_second_after_stopping_in_it_and_walking_off_keeps_what_was_paid()
    {
        var level = Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Log, 5));
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), level);
        Carry(MaterialType.Log, 5);
        Host.Step(1);

        // Here the player really enters the volume, so the trader's own detection and half-second
        // delay are tested instead of direct calls.
        Walker._agent!.Warp(Stall);
        Host.RunFor(0.45f);
        Assert.True(merchant.isPlayerInteracting);
        Assert.Equal("0/5", Amounts(level));
        // Deliveries start at about 0.5 seconds, so the second log arrives near 0.6. Leaving at
        // that very moment keeps the third from being taken.
        Assert.True(Host.RunUntil(() => level.requestedMaterials[0].currentAmount == 2, 0.3f));
        Walker._agent.Warp(Vector3.Zero);
        Host.RunFor(1f);

        Assert.False(merchant.isPlayerInteracting);
        Assert.Empty(merchant.SendItems);
        Assert.Equal("2/5", Amounts(level));
        Assert.Equal(3, Carried(MaterialType.Log));

        // The next visit pays the rest.
        Walker._agent.Warp(Stall);
        // Covers the half-second delay and the three remaining logs at 0.1 seconds each.
        Host.RunFor(1f);
        Assert.Equal("5/5", Amounts(level));
        Assert.Equal(2, merchant.currentSupplyLevel);
    }

    [Fact]
    public void In_out_and_in_again_a_timed_boost_is_paid_once_and_the_second_walk_takes_nothing_after_the_grant()
    {
        var level = Upgrade(BoostType.moveSpeed, 2f, true, 30f, Line(MaterialType.Log, 2));
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Price(), level);
        Carry(MaterialType.Log, 4);
        Host.Step(1);
        var speed = Walker._agent!.speed;

        // Two visits a fifth of a second apart: both delayed calls find the player standing in the volume.
        Walker._agent.Warp(Stall);
        Host.RunFor(0.1f);
        Walker._agent.Warp(Vector3.Zero);
        Host.RunFor(0.1f);
        Walker._agent.Warp(Stall);
        Assert.True(Host.RunUntil(() => Logs.Contains(Trader.TradeCompleteMessage), 3f), "the boost is granted");
        // Gives the second visit's delayed call time to act, so that a double payment or a second
        // grant would show below.
        Host.RunFor(2f);

        // Raised by 2 once; a second grant would have made it 4. The boost lasts 30 seconds, so it
        // can't have worn off yet.
        Assert.Equal(speed + 2f, Walker._agent.speed);
        Assert.Equal(1, merchant.currentSupplyLevel);
        // The timed level starts over empty, and the two logs the first walk did not need stay carried.
        Assert.Equal("0/2", Amounts(level));
        Assert.Equal(2, Carried(MaterialType.Log));
        Assert.Single(Logs.Messages(LogLevel.Info), m => m == Trader.TradeCompleteMessage);
    }
}
