/*
 * Runs hired helpers in the HelperFixture field and checks what reaches the traders, item by item.
 * A typical test loads the field, hires from a hut, lets the loop run and compares what left a
 * helper's back with what a bench or house counted. Others put the player in the way, lock or
 * destroy a bench, or use up the trees, and then read the helper's state and position. Hiring
 * through a hut gives the helper its own copy of the hut's job, so a test can retarget one helper
 * alone.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.HiredHelpers;

/// <summary>Hired helpers at work: they gather, carry and hand over through the traders' own rules.</summary>
public sealed class HelperJobTests : GameTestBase
{
    /// <summary>
    /// Steps the loop and counts the items that came onto the helper's back. Items are pooled, so
    /// one object can come back as a new item: an arrival is an item on the back that was not there
    /// the frame before.
    /// </summary>
    private static int Watch(Helper helper, float seconds)
    {
        // Items already on the back when the watch starts count as arrivals, because the earlier
        // set begins empty. Callers subtract what is still carried at the end to get what was
        // handed over: 14 arrivals with 2 on the back means 12 left it.
        var arrivals = 0;
        var before = new HashSet<SceneObject>();
        var now = new HashSet<SceneObject>();
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            // After the swap this set holds an older frame's items, so it has to be emptied before
            // it is filled again.
            now.Clear();
            foreach (var item in helper.stack!.rawMatStackList)
            {
                now.Add(item);
                if (before.Contains(item)) continue;
                arrivals++;
                Assert.Equal(helper.job.material, item.GetComponent<RawMaterial>()!.materialType);
            }
            (before, now) = (now, before);
            Host.Step(1);
        }
        return arrivals;
    }

    [Fact]
    public void A_woodcutter_fells_trees_and_the_bench_takes_exactly_what_left_its_back()
    {
        var field = HelperFixture.Load();
        var helper = field.huts.Hire();
        var carried = Watch(helper, 60f);

        var left = carried - helper.stack!.rawMatStackList.Count;
        // The bench makes one output item from one log, so the logs still waiting and the finished
        // items together equal the logs it took.
        var taken = field.bench.enterStackList.Count + field.bench.outputStackList.Count;
        Assert.True(left >= helper.stack.stackCapacity, $"only {left} logs reached the bench in a minute");
        Assert.Equal(left, taken);
        // The player stays far away, so an empty stack shows that no gathered log went to it by
        // mistake.
        Assert.Empty(field.player.rawMatStackList);
        Assert.Contains(field.trees, t => t.health < t.maxHealth || !t.collider!.enabled);
    }

    [Fact]
    public void Paying_the_hut_hires_its_helper_with_the_huts_job_and_the_hut_waits_for_a_new_visit()
    {
        var field = HelperFixture.Load();
        // Six logs pay the whole price: the hire happens and nothing is left on the player's
        // stack.
        HelperFixture.Carry(field.player, MaterialType.Log, 6);
        field.MovePlayer(field.hut.transform.position + new Vector3(0f, 0f, -1.75f));

        Assert.True(Host.RunUntil(() => field.huts.helpers.Count == 1, 5f));

        var helper = field.huts.helpers[0];
        Assert.Same(field.huts, helper.hut);
        Assert.Equal(HelperJobKind.Gather, helper.job.kind);
        Assert.Equal(MaterialType.Log, helper.job.material);
        Assert.Same(field.bench, helper.job.target);
        // The job is a copy. If it were shared, giving one helper a new target would also change
        // the hut and its later hires.
        Assert.NotSame(field.huts.job, helper.job);
        Assert.Empty(field.player.rawMatStackList);
        Assert.Equal(2, field.hut.currentSupplyLevel);
        Assert.False(field.hut.isInteractable);
        Assert.True(Logs.Contains("Hired a helper"));
    }

    [Fact]
    public void A_porter_carries_the_benchs_planks_to_the_house_and_the_house_counts_each_once()
    {
        // Level 1 is the piece that asks for planks first and stones second. Nobody brings stones
        // here, so the piece cannot complete during the test.
        var field = HelperFixture.Load(f => f.house.currentSupplyLevel = 1);
        var porters = HelperFixture.Hut(new Vector3(6f, 0f, 10f),
            new HelperJob { kind = HelperJobKind.Carry, material = MaterialType.Plank, from = field.bench, target = field.house }, "Porter");
        // This hut was created after the fixture's own step, so it gets a frame to start before it
        // hires.
        Host.Step(1);
        // The woodcutter supplies the bench with logs; without it there would be no planks to
        // carry.
        field.huts.Hire();
        var porter = porters.Hire();
        var carried = Watch(porter, 90f);

        var planks = field.house.supplyList[1].requestedMaterials[0];
        Assert.Equal(MaterialType.Plank, planks.materialType);
        Assert.Equal(planks.requestedAmount, planks.currentAmount);
        // Whatever left the porter's back must match the house's count, so no plank is lost or
        // counted twice.
        Assert.Equal(planks.currentAmount, carried - porter.stack!.rawMatStackList.Count);
        // The stones are still missing, so the piece waits and so does the porter, with what the house no longer takes.
        Assert.Equal(0, field.house.supplyList[1].requestedMaterials[1].currentAmount);
        Assert.Equal(HelperState.Waiting, porter.state);
        // A waiting helper stays outside the volume, where it would otherwise be standing to hand
        // over.
        Assert.False(HelperFixture.Inside(field.house, porter.transform.position));
    }

    [Fact]
    public void A_woodcutter_waits_beside_a_locked_bench_delivers_nothing_and_starts_once_it_opens()
    {
        var field = HelperFixture.Load(f =>
        {
            f.bench.isUnlocked = false;
            f.bench.currentSupplyLevel = 0;
        });
        var helper = field.huts.Hire();

        // Long enough for the helper to fill its back and come to the bench, so that it is the
        // lock that keeps it waiting.
        Host.RunFor(40f);

        Assert.Equal(HelperState.Waiting, helper.state);
        Assert.Equal(helper.stack!.stackCapacity, helper.stack.rawMatStackList.Count);
        Assert.False(HelperFixture.Inside(field.bench, helper.transform.position));
        Assert.Equal(0, field.bench.supplyList[0].requestedMaterials[0].currentAmount);
        Assert.Empty(field.bench.enterStackList);

        // The player pays the unlock; the helper's load then goes in.
        var price = field.bench.supplyList[0].requestedMaterials[0].requestedAmount;
        // Exactly the price, so the player has no log left over that could end up in the bench's
        // input.
        HelperFixture.Carry(field.player, MaterialType.Log, price);
        field.MovePlayer(new Vector3(0f, 0f, -1.7f));
        Assert.True(Host.RunUntil(() => field.bench.isUnlocked, 10f));
        // With the player gone, the logs counted next can only come from the helper.
        field.MovePlayer(HelperFixture.Away);

        Assert.True(Host.RunUntil(() => field.bench.enterStackList.Count + field.bench.outputStackList.Count >= helper.stack.stackCapacity, 30f));
        // The paid amount has not moved, so the helper's load went in as work for the bench and
        // not as extra payment.
        Assert.Equal(price, field.bench.supplyList[0].requestedMaterials[0].currentAmount);
    }

    /// <summary>
    /// Twelve logs are offered against a demand of ten, so exactly two must remain on the two backs
    /// together. Ten cannot come from one load of six, so both carriers have to give at least four.
    /// </summary>
    [Fact]
    public void The_player_and_a_helper_delivering_to_the_house_at_once_count_every_item_once()
    {
        var field = HelperFixture.Load(f => f.house.supplyList[0].requestedMaterials[0].requestedAmount = 10, trees: 0);
        var helper = field.huts.Hire();
        // Changes this helper's own job only; the hut still points at the bench.
        helper.job.target = field.house;
        Host.Step(1);
        HelperFixture.Carry(helper.stack!, MaterialType.Log, 6);
        HelperFixture.Carry(field.player, MaterialType.Log, 6);
        var spot = HelperFixture.InVolume(field.house, helper.agent!);
        helper.agent!.Warp(spot);
        field.MovePlayer(spot + new Vector3(1.2f, 0f, 0f));
        // The player stands 1.2 units beside the helper's spot, so this confirms that the offset
        // did not take it out of the house's volume.
        Assert.True(HelperFixture.Inside(field.house, field.player.transform.position));

        Host.RunFor(4f);

        var logs = field.house.supplyList[0].requestedMaterials[0];
        Assert.Equal(10, logs.currentAmount);
        Assert.Equal(2, helper.stack!.rawMatStackList.Count + field.player.rawMatStackList.Count);
        Assert.True(helper.stack.rawMatStackList.Count < 6 && field.player.rawMatStackList.Count < 6, "both handed over");
        // Two carriers finishing the demand together must still complete the trade once.
        Assert.Single(Logs.Messages(LogLevel.Info), m => m == Trader.TradeCompleteMessage);
        Assert.True(field.house.decorationPopup!.activeSelf);
    }

    [Fact]
    public void A_helper_whose_bench_is_destroyed_brings_its_logs_to_another_that_takes_them()
    {
        var field = HelperFixture.Load();
        var second = SceneObject.Instantiate(Content.Template("Carpenter"), new Vector3(0f, 0f, 10f), Quaternion.Identity).GetComponent<Trader>()!;
        Host.Step(1);
        var helper = field.huts.Hire();
        // Waits for a first delivery, so the helper has already been working for this bench when
        // it disappears.
        Assert.True(Host.RunUntil(() => field.bench.enterStackList.Count + field.bench.outputStackList.Count > 0, 40f));

        SceneObject.Destroy(field.bench.gameObject);
        Assert.True(Host.RunUntil(() => second.enterStackList.Count + second.outputStackList.Count > 0, 60f));
        // The helper's job itself is rewritten to the new bench, so later trips go there as well.
        Assert.Same(second, helper.job.target);
    }

    [Fact]
    public void With_every_tree_regrowing_a_woodcutter_hands_over_what_it_has_waits_and_goes_back_when_one_regrows()
    {
        var field = HelperFixture.Load(trees: 1);
        var tree = field.trees[0];
        var helper = field.huts.Hire();
        // A larger back leaves room for the only tree to run out first, so the helper delivers a
        // part load.
        helper.stack!.stackCapacity = 20;

        // A disabled collider is how a felled tree is recognised here; it is enabled again when
        // the tree has regrown.
        Assert.True(Host.RunUntil(() => !tree.collider!.enabled, 30f));
        Assert.True(Host.RunUntil(() => helper.state == HelperState.Waiting && helper.stack.rawMatStackList.Count == 0, 20f));
        Assert.True(field.bench.enterStackList.Count + field.bench.outputStackList.Count > 0);
        // The tree must still be down at this point, or the wait would have some other cause.
        Assert.False(tree.collider!.enabled);
        Assert.True(Host.RunUntil(() => helper.state is HelperState.ToSource or HelperState.Gathering, 20f));
        Assert.True(tree.collider.enabled);
    }

    [Fact]
    public void A_helper_stops_for_the_player_standing_in_its_way_and_never_walks_into_it()
    {
        var field = HelperFixture.Load(trees: 0);
        var helper = field.huts.Hire();
        Host.Step(1);
        HelperFixture.Carry(helper.stack!, MaterialType.Log, 6);
        // Helper and player are on the same line towards the bench, at x = 12 and x = 7, so the
        // straight way leads through the player.
        helper.agent!.Warp(new Vector3(12f, 0f, -1.7f));
        field.MovePlayer(new Vector3(7f, 0f, -1.7f));
        var closest = float.MaxValue;

        // Twelve seconds at 60 frames a second. The distance is taken in each frame, because a
        // look at the end alone would miss a brief close pass.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            Host.Step(1);
            closest = MathF.Min(closest, Vector3.Distance(helper.transform.position, field.player.transform.position));
        }

        Assert.True(closest >= 0.8f, $"the helper came within {closest} of the player");
        Assert.True(field.bench.enterStackList.Count + field.bench.outputStackList.Count > 0, "it found its way round");
    }

    [Fact]
    public void A_huts_later_levels_raise_its_helpers_speed_and_capacity_for_those_hired_and_those_to_come()
    {
        var field = HelperFixture.Load(trees: 0);
        var first = field.huts.Hire();
        // Read before the boosts, so the checks below compare against the template's own values.
        var speed = first.agent!.speed;
        var capacity = first.stack!.stackCapacity;

        field.huts.Grant(new Supply { boostType = BoostType.moveSpeed, boostAmount = 1.5f });
        // Capacity counts whole items, so the fraction is dropped: 2.9 adds 2.
        field.huts.Grant(new Supply { boostType = BoostType.playerCapacity, boostAmount = 2.9f });
        // Hired after both boosts, so the second helper shows whether a newcomer receives what was
        // granted before it came.
        field.huts.Grant(new Supply { hiresHelper = true });

        var second = field.huts.helpers[1];
        foreach (var helper in new[] { first, second })
        {
            Assert.Equal(speed + 1.5f, helper.agent!.speed, 3);
            Assert.Equal(capacity + 2, helper.stack!.stackCapacity);
        }
        Assert.Equal(2, field.huts.helpers.Count);
    }

    [Fact]
    public void A_porter_leaves_a_benchs_output_to_the_player_standing_there_and_fetches_it_once_the_player_has_gone()
    {
        var field = HelperFixture.Load(f => f.house.currentSupplyLevel = 1, trees: 0);
        var porters = HelperFixture.Hut(new Vector3(6f, 0f, 10f),
            new HelperJob { kind = HelperJobKind.Carry, material = MaterialType.Plank, from = field.bench, target = field.house }, "Porter");
        Host.Step(1);
        var porter = porters.Hire();
        // The player stands at the bench with its hands full, so what the bench makes waits there.
        HelperFixture.Carry(field.player, MaterialType.Stone, field.player.stackCapacity);
        field.MovePlayer(new Vector3(0f, 0f, -1.7f));
        // Put straight into the bench's input. With no trees in the field, these three logs are
        // the only source of planks.
        for (var i = 0; i < 3; i++) field.bench.enterStackList.Add(Spawn("Log", Vector3.Zero));
        Host.RunFor(12f);

        // The bench has output ready while the porter waits empty-handed outside, so the player's
        // presence is what holds it back.
        Assert.True(field.bench.isPlayerInteracting);
        Assert.NotEmpty(field.bench.outputStackList);
        Assert.Empty(porter.stack!.rawMatStackList);
        Assert.Equal(HelperState.Waiting, porter.state);
        Assert.False(HelperFixture.Inside(field.bench, porter.transform.position));

        field.MovePlayer(HelperFixture.Away);
        // Exactly three planks arrive, one for each log, so nothing was lost while they waited.
        Assert.True(Host.RunUntil(() => field.house.supplyList[1].requestedMaterials[0].currentAmount == 3, 40f));
    }

    /// <summary>
    /// Keeps the names of the cues in the order they were played, in place of any sound.
    /// </summary>
    private sealed class Recorder : ISoundPlayer
    {
        public List<string> Played { get; } = new();

        public void Play(string name) => Played.Add(name);
    }

    [Fact]
    public void A_hire_sounds_and_puffs_and_a_helpers_blows_and_steps_play_its_own_softer_cues()
    {
        var sounds = new Recorder();
        // Set before the field loads, so a cue played during loading would be recorded as well.
        Host.SetSoundPlayer(sounds);
        var field = HelperFixture.Load();

        field.huts.Hire();
        // An exact list: loading the field and its first frame play nothing, and the hire plays
        // one cue.
        Assert.Equal([GameCues.Hire], sounds.Played);
        Assert.True(field.huts.hirePuff!.isPlaying);

        Host.RunFor(20f);
        Assert.Contains(GameCues.HelperHit, sounds.Played);
        Assert.Contains(GameCues.HelperFootstep, sounds.Played);
        // The player stood still and gathered nothing: none of the player's own cues sounded.
        Assert.DoesNotContain(GameCues.HitWood, sounds.Played);
        Assert.DoesNotContain(GameCues.Footstep, sounds.Played);
        Assert.DoesNotContain(GameCues.Pickup, sounds.Played);
    }
}
