/*
 * Follows boosts and upgrades from purchase to expiry. A test builds a merchant whose first supply
 * entry is an already settled unlock price, pays the current level through Buy and reads the
 * affected value through Probe before, during and after. Timing carries the meaning here: Buy
 * itself advances the clock, and the waits after it are chosen to fall just before or after a
 * boost's end. Player, Walker and the attack component are shared state, so expectations are
 * relative to a value read or set beforehand.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

public sealed class BoostTests : TraderTestBase
{
    private static readonly Vector3 Stall = new(0, 0, 4);

    /// <summary>Pays the merchant's current level in one visit with whatever it asks for.</summary>
    private void Buy(Trader merchant)
    {
        // Asks only for what is still missing on each line, so a partly paid level is topped up
        // and a paid line needs nothing.
        foreach (var line in merchant.supplyList[merchant.currentSupplyLevel].requestedMaterials)
            Carry(line.materialType, line.requestedAmount - line.currentAmount);
        // Must be computed after carrying and before paying: a visit works through one queue entry
        // per carried item, needed or not, and the stack shrinks meanwhile. The extra 0.05 seconds
        // lets the last entry finish before the player walks out, which would end the delivery.
        var delivery = merchant.giveTime * Player.rawMatStackList.Count + 0.05f;
        StandIn(merchant);
        merchant.PlayerSpendMoney();
        Host.RunFor(delivery);
        WalkOut(merchant);
    }

    /// <summary>
    /// Reads the one value a boost type acts on. The last arm serves playerCapacity, whose whole
    /// number is widened to float so that the types can share the same assertions.
    /// </summary>
    private float Probe(BoostType type) => type switch
    {
        BoostType.moveSpeed => Walker._agent!.speed,
        BoostType.attackSpeed => PlayerAttack.Instance!.attackSpeed,
        BoostType.attackRange => PlayerAttack.Instance!.rayRadius,
        _ => Player.stackCapacity,
    };

    /// <summary>
    /// Attack speed falls by the amount while the other values rise. Capacity is a whole number and
    /// the amount is cut toward zero: 2.9 adds 2 and -1.7 takes away 1.
    /// </summary>
    [Theory]
    [InlineData(BoostType.moveSpeed, 2f, 2f)]
    [InlineData(BoostType.attackSpeed, 0.25f, -0.25f)]
    [InlineData(BoostType.attackRange, 0.5f, 0.5f)]
    [InlineData(BoostType.playerCapacity, 2.9f, 2f)]
    [InlineData(BoostType.playerCapacity, -1.7f, -1f)]
    public void A_permanent_upgrade_changes_its_value_for_good(BoostType type, float amount, float change)
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(type, amount, false, lines: Line(MaterialType.Log, 1)));
        Host.Step(1);
        var before = Probe(type);

        Buy(merchant);
        Assert.True(Walker.upgradeParticle!.isPlaying);
        // Far longer than the 10-second boosts used elsewhere, so a permanent upgrade wrongly
        // treated as timed would have worn off by now.
        Host.RunFor(30f);

        Assert.Equal(before + change, Probe(type), 4);
        Assert.Equal(2, merchant.currentSupplyLevel);
    }

    [Theory]
    [InlineData(BoostType.moveSpeed, 2f, 2f)]
    [InlineData(BoostType.attackSpeed, 0.25f, -0.25f)]
    [InlineData(BoostType.attackRange, 0.5f, 0.5f)]
    [InlineData(BoostType.playerCapacity, 2.9f, 2f)]
    public void A_timed_boost_lasts_its_duration_and_takes_back_exactly_its_own_amount(BoostType type, float amount, float change)
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(type, amount, true, 10f, Line(MaterialType.Log, 1)));
        Host.Step(1);
        var before = Probe(type);

        Buy(merchant);
        Assert.Equal(before + change, Probe(type), 4);
        // The boost lasts 10 seconds from its grant during Buy. This wait ends shortly before that
        // and the next one, 0.6 seconds, carries the clock past it.
        Host.RunFor(9.5f);
        Assert.Equal(before + change, Probe(type), 4);
        Host.RunFor(0.6f);
        Assert.Equal(before, Probe(type), 4);
    }

    [Fact]
    public void Two_speed_boosts_four_seconds_apart_add_up_and_wear_off_one_by_one()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(BoostType.moveSpeed, 2f, true, 10f, Line(MaterialType.Wool, 1)));
        Host.Step(1);
        Walker._agent!.speed = 5f;
        var speeds = new List<(float At, float Speed)>();

        Buy(merchant);
        // Approximates the time of the first grant, which came shortly before Buy returned. The
        // second purchase and the sample times are counted from it.
        var first = Time.time - 0.1f;
        Assert.Equal(1, merchant.currentSupplyLevel);
        // Waits only for what is left of the four seconds, since Buy has used up some of them.
        Host.RunFor(first + 4f - Time.time);
        Buy(merchant);
        for (var t = 0f; t < 16f; t += 0.5f)
        {
            // Stamps are rounded to whole seconds, so At(9.5f) finds the first sample stamped 10,
            // which was taken from about 9.5 seconds on, still ahead of the first boost's end.
            speeds.Add((MathF.Round(Time.time - first), Walker._agent.speed));
            Host.RunFor(0.5f);
        }

        float At(float second) => speeds.First(s => s.At >= second).Speed;
        // From a base of 5, both boosts give 5 + 2 + 2 = 9. The first ends near 10 seconds,
        // leaving 7, and the second near 14, leaving 5.
        Assert.Equal(9f, At(5f));
        Assert.Equal(9f, At(9.5f));
        Assert.Equal(7f, At(11f));
        Assert.Equal(7f, At(13.5f));
        Assert.Equal(5f, At(15f));
    }

    [Fact]
    public void After_its_last_timed_level_a_merchant_returns_to_its_first_timed_level_with_the_amounts_up_to_it_reset()
    {
        // Starts at 2 of 2 so that the later reset to zero is visible on the unlock price too.
        var price = Level(Line(MaterialType.Log, 2, current: 2));
        var first = Upgrade(BoostType.moveSpeed, 1f, false, lines: Line(MaterialType.Stone, 1));
        var second = Upgrade(BoostType.attackRange, 0.2f, false, lines: Line(MaterialType.Wool, 2));
        var timed = Upgrade(BoostType.playerCapacity, 1f, true, 60f, Line(MaterialType.Log, 3));
        var merchant = MakeTrader(OutputType.Boost, true, Stall, price, first, second, timed);
        Host.Step(1);

        Buy(merchant);
        Buy(merchant);
        Assert.Equal(3, merchant.currentSupplyLevel);
        Buy(merchant);

        // The timed entry has index 3 and is also the first timed one, so going back to it leaves
        // the index unchanged; the zeroed amounts and the extra purchase show that it really
        // started over.
        Assert.Equal(3, merchant.currentSupplyLevel);
        Assert.All(new[] { price, first, second, timed }, level => Assert.All(level.requestedMaterials, l => Assert.Equal(0, l.currentAmount)));

        // The timed level can be bought again on the next visit.
        Buy(merchant);
        Assert.Equal(3, merchant.currentSupplyLevel);
        Assert.Equal(0, timed.requestedMaterials[0].currentAmount);
        Assert.Equal(4, Logs.Messages(LogLevel.Info).Count(m => m == Trader.TradeCompleteMessage));
    }

    [Theory]
    [InlineData(BoostType.moveSpeed, 2f, 1.5f)]
    [InlineData(BoostType.attackSpeed, 0.25f, 0.1f)]
    [InlineData(BoostType.attackRange, 0.5f, 0.3f)]
    [InlineData(BoostType.playerCapacity, 4f, 3f)]
    public void A_permanent_upgrade_bought_while_a_timed_boost_runs_stays_when_the_boost_ends(BoostType type, float timed, float permanent)
    {
        var booth = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(type, timed, true, 10f, Line(MaterialType.Log, 1)));
        var shop = MakeTrader(OutputType.Boost, true, new Vector3(6, 0, 4), Level(), Upgrade(type, permanent, false, lines: Line(MaterialType.Stone, 1)));
        Host.Step(1);
        var before = Probe(type);
        // Attack speed improves by getting smaller, so the expected change is negated for it.
        var sign = type == BoostType.attackSpeed ? -1f : 1f;

        Buy(booth);
        Host.RunFor(3f);
        Buy(shop);
        // For move speed this is 2 + 1.5 = 3.5 above the start; once the timed part ends, 1.5 must
        // remain. Restoring a remembered old value instead of subtracting would lose the permanent
        // part.
        Assert.Equal(before + sign * (timed + permanent), Probe(type), 4);
        Host.RunFor(8f);

        Assert.Equal(before + sign * permanent, Probe(type), 4);
    }

    [Fact]
    public void Two_timed_boosts_of_different_kinds_at_once_each_end_on_their_own()
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(),
            Upgrade(BoostType.moveSpeed, 2f, true, 10f, Line(MaterialType.Log, 1)), Upgrade(BoostType.playerCapacity, 5f, true, 20f, Line(MaterialType.Stone, 1)));
        Host.Step(1);
        var speed = Walker._agent!.speed;
        var capacity = Player.stackCapacity;

        Buy(merchant);
        Buy(merchant);
        // Checks follow at about 5, 11 and 21 seconds after the second purchase: both boosts
        // active, then only the 20-second one, then neither.
        Host.RunFor(5f);
        Assert.Equal((speed + 2f, capacity + 5), (Walker._agent.speed, Player.stackCapacity));
        Host.RunFor(6f);
        Assert.Equal((speed, capacity + 5), (Walker._agent.speed, Player.stackCapacity));
        Host.RunFor(10f);
        Assert.Equal((speed, capacity), (Walker._agent.speed, Player.stackCapacity));
    }

    [Theory]
    [InlineData(BoostType.moveSpeed, 2f, 2f)]
    [InlineData(BoostType.playerCapacity, 3.5f, 3f)]
    public void A_timed_boost_cut_short_by_its_merchants_end_stays_as_it_was_granted(BoostType type, float amount, float change)
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(type, amount, true, 10f, Line(MaterialType.Log, 1)));
        Host.Step(1);
        var before = Probe(type);

        Buy(merchant);
        Host.RunFor(4f);
        // The countdown ends together with its merchant, so nothing takes the boost back: the
        // value stays raised long after the 10 seconds and no error is logged.
        SceneObject.Destroy(merchant.gameObject);
        Host.RunFor(20f);

        Assert.False(merchant.IsAlive());
        Assert.Equal(before + change, Probe(type), 4);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Near the upper end only 5 can be added, so the timed case takes back 5 and not 100. The
    /// amount is itself limited to the int range first: -3e9 becomes int.MinValue, and 10 plus that
    /// is int.MinValue + 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100f, true, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 100f, false, int.MaxValue)]
    [InlineData(10, -3e9f, true, int.MinValue + 10)]
    [InlineData(10, 3e9f, true, int.MaxValue)]
    public void A_capacity_upgrade_past_the_range_stops_at_its_end_and_a_timed_one_takes_back_only_what_it_added(int capacity, float amount, bool timed, int during)
    {
        var merchant = MakeTrader(OutputType.Boost, true, Stall, Level(), Upgrade(BoostType.playerCapacity, amount, timed, 10f, Line(MaterialType.Log, 1)));
        Host.Step(1);
        Player.stackCapacity = capacity;

        Buy(merchant);
        Assert.Equal(during, Player.stackCapacity);
        Host.RunFor(11f);

        Assert.Equal(timed ? capacity : during, Player.stackCapacity);
    }
}
