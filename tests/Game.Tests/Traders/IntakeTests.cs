/*
 * Checks how a workbench takes logs from a visiting player, turns them into planks and hands the
 * planks back. Each test loads a fixture, at times changing the bench in a callback, fills the
 * player's stack from a string in which L is a log and S a stone, and moves the player between
 * AtBench and Away. Contact alone starts and stops the exchange. Giving and collecting run on
 * separate timers, so the tests step the host, note when an item first appears in a list and
 * compare the gaps with a range.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Game.Tests.Traders.WorkbenchFixture;
using static Shared.Closeness;

namespace Game.Tests.Traders;

public sealed class IntakeTests : GameTestBase
{
    [Fact]
    public void Both_slot_rows_rise_in_columns_of_five_enter_stepping_back_and_output_forward_with_the_same_names()
    {
        var f = Load();
        var b = f.bench;
        Assert.Equal(20, b.enterStackPoses.Count);
        Assert.Equal(20, b.outputStackPoses.Count);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal("StackPos" + i + "Material", b.enterStackPoses[i].name);
            Assert.Equal(b.enterStackPoses[i].name, b.outputStackPoses[i].name);
            Assert.Same(b.enterStackPos, b.enterStackPoses[i].parent);
            Assert.Same(b.outputStackPos, b.outputStackPoses[i].parent);
        }
        // Slot i stands in row i % 5 of column i / 5, with 0.6 between neighbours. Slot 4 is the
        // top of the first column at 4 × 0.6 = 2.4, and slot 18 is row 3 of column 3, so 1.8 up
        // and 1.8 away. Only the sign of the depth differs between the two stacks.
        Near(new Vector3(0, 2.4f, 0), b.enterStackPoses[4].localPosition);
        Near(new Vector3(0, 0, -0.6f), b.enterStackPoses[5].localPosition);
        Near(new Vector3(0, 1.8f, -1.8f), b.enterStackPoses[18].localPosition);
        Near(new Vector3(0, 0, 0.6f), b.outputStackPoses[5].localPosition);
        Near(new Vector3(0, 1.8f, 1.8f), b.outputStackPoses[18].localPosition);
    }

    [Fact]
    public void Five_logs_among_three_stones_leave_topmost_first_one_per_give_interval_and_the_stones_close_up()
    {
        var f = Load();
        var carried = f.Carry("LSLLSLSL");
        // The logs sit at positions 0, 2, 3, 5 and 7. They are reversed because the top of the
        // stack goes first, which gives 7, 5, 3, 2, 0.
        var logs = carried.Where((_, i) => "LSLLSLSL"[i] == 'L').Reverse().ToList();
        var stones = carried.Where((_, i) => "LSLLSLSL"[i] == 'S').ToList();
        f.MovePlayer(AtBench);

        var taken = new List<(SceneObject Item, float At)>();
        // Looks at the item being converted as well as the enter stack, so a log is still seen
        // once conversion has claimed it. Each item is noted only at first sight, which makes its
        // time the moment of arrival.
        StepUntil(() =>
        {
            foreach (var item in f.bench.enterStackList.Concat(f.bench.convertingItem is { } c ? [c] : []))
                if (taken.All(t => t.Item != item)) taken.Add((item, Time.time));
            return taken.Count == 5;
        });

        Assert.Equal(logs, taken.Select(t => t.Item));
        for (var i = 1; i < taken.Count; i++)
            Assert.InRange(taken[i].At - taken[i - 1].At, 0.09f, 0.13f);
        // The stones at 1, 4 and 6 must keep their order while the logs are pulled out from
        // between them.
        Assert.Equal(stones, f.player.rawMatStackList);
        // Closing up takes time: the stones are given a second to reach slots 0 to 2 before their
        // positions are read.
        Host.RunFor(1f);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(f.player.stackPoses[i], stones[i].transform.parent);
            Near(Vector3.Zero, stones[i].transform.localPosition);
        }
    }

    [Fact]
    public void Carrying_only_other_materials_loses_nothing_while_the_give_timer_keeps_firing()
    {
        var f = Load();
        var stones = f.Carry("SSS");
        f.MovePlayer(AtBench);
        Host.Step(2);
        // Cleared after contact has begun, so the count covers just the next 1.2 s. At 0.1 s a
        // firing that is at most 12, and fewer when each interval is rounded up.
        Logs.Clear();
        Host.RunFor(1.2f);

        Assert.Equal(stones, f.player.rawMatStackList);
        Assert.Empty(f.bench.enterStackList);
        // One firing per give interval of 0.1 s, rounded up to whole physics steps.
        Assert.InRange(Logs.Messages(LogLevel.Debug).Count(m => m == "fonksiyon cagrildi"), 9, 12);
    }

    [Fact]
    public void The_give_timer_holds_while_the_player_carries_nothing_and_the_collect_timer_while_nothing_waits_or_the_player_is_full()
    {
        var f = Load();
        f.MovePlayer(AtBench);
        Host.RunFor(1f);
        // Contact is on, so the zero timers below come from having nothing to give and nothing to
        // collect, not from a missed visit.
        Assert.True(f.bench.isPlayerInteracting);
        Assert.Equal(0f, f.bench.elapsedGiveTime);
        Assert.Equal(0f, f.bench.elapsedCollectTime);

        // A plank waits, but the player is full of stones: the collect timer stays where it is.
        f.MovePlayer(Away);
        Host.Step(2);
        f.Carry("L");
        f.MovePlayer(AtBench);
        StepUntil(() => f.player.rawMatStackList.Count == 0);
        // The player leaves once the log is handed over, so the finished plank stays in the output
        // stack instead of being collected.
        f.MovePlayer(Away);
        StepUntil(() => f.bench.outputStackList.Count == 1);
        // Two stones fill a capacity of two, leaving no room for the waiting plank.
        f.player.stackCapacity = 2;
        f.Carry("SS");
        // A value above zero and below the interval, so both a timer that runs on and one that is
        // reset would show.
        f.bench.elapsedCollectTime = 0.05f;
        f.MovePlayer(AtBench);
        Host.RunFor(1f);
        Assert.Equal(0.05f, f.bench.elapsedCollectTime);
        Assert.Single(f.bench.outputStackList);
    }

    /// <summary>
    /// A capacity of 10 ends with no planks left, so all four come back. A capacity of 2 ends with
    /// the player full, so two come back and two stay.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(2, 2)]
    public void Outputs_come_back_most_recent_first_one_per_collect_interval_until_the_player_is_full_or_none_is_left(int capacity, int expectedBack)
    {
        var f = Load();
        f.Carry("LLLL");
        f.MovePlayer(AtBench);
        StepUntil(() => f.player.rawMatStackList.Count == 0);
        f.MovePlayer(Away);
        // Waiting for the bench to be idle as well means that no further plank can join the stack
        // during collection.
        StepUntil(() => f.bench.outputStackList.Count == 4 && !f.bench.isConverting);
        // A copy, because the bench's own list shrinks as the planks are handed out.
        var made = f.bench.outputStackList.ToList();

        f.player.stackCapacity = capacity;
        f.MovePlayer(AtBench);
        var back = new List<(SceneObject Item, float At)>();
        var start = Time.time;
        // Runs for a fixed time instead of stopping at the expected count, so a plank handed over
        // beyond the capacity would be caught.
        while (Time.time - start < 1.5f)
        {
            Host.Step(1);
            foreach (var item in f.player.rawMatStackList)
                if (back.All(b => b.Item != item)) back.Add((item, Time.time));
        }

        // Written as a static call because Reverse on a list reverses it in place and returns
        // nothing.
        Assert.Equal(Enumerable.Reverse(made).Take(expectedBack), back.Select(b => b.Item));
        for (var i = 1; i < back.Count; i++) Assert.InRange(back[i].At - back[i - 1].At, 0.09f, 0.13f);
        Assert.Equal(made.Take(4 - expectedBack), f.bench.outputStackList);
        Assert.All(back, b => Assert.Equal(MaterialType.Plank, b.Item.GetComponent<RawMaterial>()!.materialType));
    }

    [Fact]
    public void Leaving_mid_intake_stops_at_once_and_the_next_visit_starts_with_empty_queues()
    {
        var f = Load();
        f.Carry("LLLLL");
        f.MovePlayer(AtBench);
        // Three of five left means two were handed over, which the index and the queue of sent
        // packs must both show.
        StepUntil(() => f.player.rawMatStackList.Count == 3);
        Assert.Equal(2, f.bench.stackItemIndex);
        Assert.Equal(2, f.bench.sentConvertItemPacks.Count);

        f.MovePlayer(Away);
        Host.Step(3);
        Assert.False(f.bench.isPlayerInteracting);
        Assert.Empty(f.bench.sentConvertItemPacks);
        Assert.Equal(0, f.bench.stackItemIndex);
        // Ten give intervals long, so an intake still running would have taken the remaining three
        // logs.
        Host.RunFor(1f);
        Assert.Equal(3, f.player.rawMatStackList.Count);

        // Back again: the planks made meanwhile come back too, so count the logs.
        f.MovePlayer(AtBench);
        StepUntil(() => f.player.rawMatStackList.Count(i => i.GetComponent<RawMaterial>()!.materialType == MaterialType.Log) == 2);
        // One log more has gone over, from three to two. The index is 1 and not 3 because leaving
        // had reset it.
        Assert.Equal(1, f.bench.stackItemIndex);
        Assert.Single(f.bench.sentConvertItemPacks);
    }

    [Fact]
    public void Contact_enter_makes_the_trader_interactable_and_other_volumes_are_ignored()
    {
        var f = Load();
        // An object with a trigger volume of its own but no player, placed where the player would
        // stand.
        var stranger = SceneManager.activeScene!.CreateObject("Sheep");
        stranger.AddComponent<SphereCollider>().isTrigger = true;
        stranger.transform.position = AtBench;
        Host.RunFor(0.5f);
        Assert.False(f.bench.isInteractable);
        Assert.False(f.bench.isPlayerInteracting);

        f.MovePlayer(AtBench);
        Host.Step(2);
        Assert.True(f.bench.isInteractable);
        Assert.True(f.bench.isPlayerInteracting);
        // Contact schedules the spending by method name for later instead of doing it at once.
        Assert.True(f.bench.IsInvoking("PlayerSpendMoney"));
    }

    [Fact]
    public void A_locked_workbench_takes_nothing_on_contact()
    {
        // The price is in stone while the player carries logs, so neither opening the bench nor
        // converting has a claim on them.
        var f = Load(b =>
        {
            b.isUnlocked = false;
            b.currentSupplyLevel = 0;
            b.supplyList[0].requestedMaterials = [new RequestedRawMaterial { materialType = MaterialType.Stone, requestedAmount = 3, itemIcon = new Icon("stone") }];
        });
        var logs = f.Carry("LLL");
        f.MovePlayer(AtBench);
        Host.RunFor(2f);

        Assert.Equal(logs, f.player.rawMatStackList);
        Assert.Empty(f.bench.enterStackList);
        // The give timer stays at zero although logs are carried, so a locked bench does not even
        // begin an intake.
        Assert.Equal(0f, f.bench.elapsedGiveTime);
        Assert.True(f.bench.unlockPopup!.activeSelf);
        Assert.False(f.bench.convertPopup!.activeSelf);
    }

    [Fact]
    public void A_full_enter_stack_makes_the_intake_wait_for_a_free_slot()
    {
        var f = Load(b => b.stackMaxCapacity = 3);
        f.Carry("LLLLLL");
        f.MovePlayer(AtBench);
        // Long enough for two conversions of about a second each: three logs enter at once and two
        // follow, so one of the six is still carried at the end.
        var start = Time.time;
        while (Time.time - start < 2.5f)
        {
            Host.Step(1);
            Assert.InRange(f.bench.enterStackList.Count, 0, 3);
            // Each item in the enter stack is either under conversion or attached to a real slot,
            // so none is accepted without a place to stand.
            foreach (var item in f.bench.enterStackList)
                Assert.True(item == f.bench.convertingItem || f.bench.enterStackPoses.Contains(item.transform.parent!), $"{item} sits on {item.transform.parent}");
        }
        // Three went in at once; each conversion (about 1 s) freed a slot for one more.
        Assert.Equal(1, f.player.rawMatStackList.Count(i => i.GetComponent<RawMaterial>()!.materialType == MaterialType.Log));
    }
}
