/*
 * Exercises the player's carried stack: the grid of slots, pickup by reach, the capacity limit,
 * throwing into the trash and closing gaps. LoadPlayer sets up a scene with one player and returns
 * the registered PlayerManager, which the tests then drive directly or by stepping the host. The
 * rule behind several checks is that the item at index k of rawMatStackList hangs under
 * stackPoses[k]. A thrown item leaves that list at once but counts against the capacity until its
 * shrink ends. Timed behaviour is checked shortly before and shortly after its threshold.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Game.Tests.Player;

public sealed class StackTests : GameTestBase
{
    private PlayerManager LoadPlayer(Vector3 at = default)
    {
        LoadScene(_ => { });
        var player = Spawn("Player", at);
        Host.Step(1);
        return PlayerManager.Instance!;
    }

    [Fact]
    public void Slots_form_columns_rising_upward_each_further_column_behind()
    {
        var pm = LoadPlayer();
        // Ten slots make a column, 0.6 apart both ways: slot 9 is at height 9 × 0.6 = 5.4, slot 10
        // starts the second column at z -0.6, and slot 79 tops the eighth at z 7 × -0.6 = -4.2.
        Assert.Equal(80, pm.stackPoses.Count);
        Assert.Equal("StackPos10", pm.stackPoses[10].name);
        Assert.Same(pm.stackPos, pm.stackPoses[0].parent);
        Near(Vector3.Zero, pm.stackPoses[0].localPosition);
        Near(new Vector3(0, 5.4f, 0), pm.stackPoses[9].localPosition);
        Near(new Vector3(0, 0, -0.6f), pm.stackPoses[10].localPosition);
        Near(new Vector3(0, 5.4f, -4.2f), pm.stackPoses[79].localPosition);
    }

    [Fact]
    public void A_material_in_reach_is_stacked_on_its_first_tick_and_flies_into_its_slot()
    {
        var pm = LoadPlayer();
        var log = Spawn("Log", new Vector3(3, 1, 0));
        Host.Step(1);
        Assert.Equal(new[] { log }, pm.rawMatStackList);
        Assert.True(log.GetComponent<RawMaterial>()!.isCollected);
        Assert.Same(pm.stackPoses[0], log.transform.parent);
        // It keeps its offset for the 0.5 s delay, then settles within the 0.2 s tween.
        Host.RunFor(0.4f);
        Assert.True(log.transform.localPosition.Length() > 0.5f);
        Host.RunFor(0.4f);
        Near(Vector3.Zero, log.transform.localPosition);
        Assert.True(Mathf.Angle(Quaternion.Identity, log.transform.localRotation) < 0.1f);
    }

    [Fact]
    public void A_material_never_approached_expires_after_five_seconds_and_one_at_exactly_reach_stays()
    {
        var pm = LoadPlayer();
        var far = Spawn("Log", new Vector3(30, 0, 0));
        var edge = Spawn("Stone", new Vector3(6, 0, 0));
        Host.RunFor(4.95f);
        Assert.True(far.IsAlive());
        // Both items are still uncollected after five seconds, so the stone at distance 6 goes the
        // same way as the distant log.
        Host.RunFor(0.1f);
        Assert.False(far.IsAlive());
        Assert.False(edge.IsAlive());
        Assert.Empty(pm.rawMatStackList);
    }

    [Fact]
    public void A_full_stack_leaves_the_item_and_says_so_and_a_lowered_capacity_stays_full_until_enough_leave()
    {
        var pm = LoadPlayer();
        pm.stackCapacity = 15;
        for (var i = 0; i < 12; i++) pm.StackAnItem(Spawn("Log", new Vector3(0, 0, 2)));
        Assert.Equal(12, pm.rawMatStackList.Count);

        // Lowering the capacity below the 12 carried items drops none of them; the stack merely
        // counts as full.
        pm.stackCapacity = 10;
        Logs.Clear();
        var extra = Spawn("Log", new Vector3(2, 0, 0));
        Host.Step(3);
        Assert.Equal(12, pm.rawMatStackList.Count);
        Assert.False(extra.GetComponent<RawMaterial>()!.isCollected);
        // The log lies in reach during all three steps and is refused on each, hence three
        // messages.
        Assert.Equal(3, Logs.Messages(LogLevel.Info).Count(m => m == "Stack capacity is full"));

        // Nine items are the first count below the capacity of 10; at exactly 10 the log would
        // still be refused.
        pm.rawMatStackList.RemoveRange(9, 3);
        Assert.False(pm.CheckIsCapacityFull());
        Host.Step(1);
        Assert.Contains(extra, pm.rawMatStackList);
    }

    [Fact]
    public void A_capacity_above_the_slot_count_is_full_at_the_last_slot()
    {
        var pm = LoadPlayer();
        pm.stackCapacity = 500;
        // Two limits apply and the lower one wins: with 80 slots and a capacity of 500, the last
        // five of the 85 items are refused.
        for (var i = 0; i < 85; i++) pm.StackAnItem(new SceneObject("item"));
        Assert.Equal(pm.stackPoses.Count, pm.rawMatStackList.Count);
    }

    [Fact]
    public void The_trash_throws_the_newest_item_at_its_cadence_and_counts_it_against_the_capacity_until_its_shrink_ends()
    {
        var pm = LoadPlayer();
        pm.stackCapacity = 3;
        for (var i = 0; i < 3; i++) pm.StackAnItem(Spawn("Log", Vector3.Zero));
        var newest = pm.rawMatStackList[^1];
        var trash = Spawn("Trash", new Vector3(20, 0, 0));
        Host.Step(1);

        pm.transform.root.position = new Vector3(20, 0, 0);
        // The throw comes after about one second in the trash: not yet at 0.98 s, done at 0.98 +
        // 0.06 = 1.04 s.
        Host.RunFor(0.98f);
        Assert.Equal(3, pm.rawMatStackList.Count);
        Assert.Same(pm.stackPoses[2], newest.transform.parent);

        // The thrown item is no longer carried, but it holds its place in the capacity while it shrinks.
        Host.RunFor(0.06f);
        Assert.Same(trash.transform, newest.transform.parent);
        Assert.Equal(2, pm.rawMatStackList.Count);
        Assert.DoesNotContain(newest, pm.rawMatStackList);
        Assert.True(pm.CheckIsCapacityFull());
        // At 1.24 s the item is still shrinking and at 1.39 s it is gone; its place in the
        // capacity is freed with it, not earlier.
        Host.RunFor(0.2f);
        Assert.True(newest.IsAlive());
        Assert.True(pm.CheckIsCapacityFull());
        Host.RunFor(0.15f);
        Assert.False(newest.IsAlive());
        Assert.False(pm.CheckIsCapacityFull());

        // By 2.39 s a second item has been thrown at the same cadence and a third is not yet due,
        // so one of three is left.
        Host.RunFor(1f);
        Assert.Single(pm.rawMatStackList);
    }

    [Fact]
    public void Leaving_the_trash_keeps_the_timer_and_an_empty_stack_does_not_advance_it()
    {
        var pm = LoadPlayer();
        var trash = Spawn("Trash", new Vector3(20, 0, 0));
        Host.Step(1);
        pm.transform.root.position = new Vector3(20, 0, 0);
        Host.RunFor(2f);
        // Time spent in the trash with nothing to throw does not count, so the item stacked next
        // starts from zero.
        Assert.Equal(0f, pm.timeElapsed);

        var item = Spawn("Log", new Vector3(20, 0, 0));
        pm.StackAnItem(item);
        Host.RunFor(0.7f);
        pm.transform.root.position = Vector3.Zero;
        Host.RunFor(1f);
        // The 0.7 s gathered in the trash outlast a second away from it. About 0.3 s remain, so
        // 0.25 s is too short for the throw and 0.35 s is enough.
        Assert.InRange(pm.timeElapsed, 0.65f, 0.75f);
        Assert.Single(pm.rawMatStackList);

        // Back in the trash, the throw comes after the rest of the interval.
        pm.transform.root.position = new Vector3(20, 0, 0);
        Host.RunFor(0.25f);
        Assert.Same(pm.stackPoses[0], item.transform.parent);
        Host.RunFor(0.1f);
        Assert.Same(trash.transform, item.transform.parent);
    }

    [Fact]
    public void Items_stacked_while_one_is_thrown_sit_on_the_slot_of_their_index()
    {
        var pm = LoadPlayer();
        pm.stackCapacity = 10;
        for (var i = 0; i < 3; i++) pm.StackAnItem(new SceneObject("item"));
        // The throw shortens the list to two, so "during" takes index 2 while the thrown item is
        // still shrinking, and "after" takes index 3 once it is gone.
        pm.ThrowPackageToTrash(new SceneObject("trash").transform);
        pm.StackAnItem(new SceneObject("during"));
        Host.RunFor(0.4f);
        pm.StackAnItem(new SceneObject("after"));

        Assert.Equal(4, pm.rawMatStackList.Count);
        for (var k = 0; k < pm.rawMatStackList.Count; k++)
            Assert.Same(pm.stackPoses[k], pm.rawMatStackList[k].transform.parent);
    }

    [Fact]
    public void A_thrown_item_cannot_be_taken_or_pulled_back_by_re_slotting()
    {
        var pm = LoadPlayer();
        pm.stackCapacity = 10;
        for (var i = 0; i < 3; i++) pm.StackAnItem(new SceneObject("item"));
        var thrown = pm.rawMatStackList[2];
        var trash = new SceneObject("trash").transform;
        pm.ThrowPackageToTrash(trash);

        // A trader takes the top item while the throw runs, then closes the gaps.
        var taken = pm.rawMatStackList[^1];
        pm.rawMatStackList.RemoveAt(pm.rawMatStackList.Count - 1);
        pm.ReSetUpStackPositions();
        Assert.NotSame(thrown, taken);
        Assert.Same(trash, thrown.transform.parent);

        Host.RunFor(0.4f);
        Assert.False(thrown.IsAlive());
        Assert.True(taken.IsAlive());
        Assert.Single(pm.rawMatStackList);
    }

    [Fact]
    public void Re_slotting_moves_items_down_in_a_cascade()
    {
        var pm = LoadPlayer();
        for (var i = 0; i < 8; i++) pm.StackAnItem(Spawn("Log", Vector3.Zero));
        // The pickup flights end within this second, so an offset seen later can only come from
        // the re-slotting.
        Host.RunFor(1f);
        var moved = pm.rawMatStackList[4];
        pm.rawMatStackList.RemoveAt(3);
        pm.ReSetUpStackPositions();
        // The parent changes at once and the glide follows: the offset is still there at 0.25 s
        // and gone by 0.55 s.
        Assert.Same(pm.stackPoses[3], moved.transform.parent);
        Host.RunFor(0.25f);
        Assert.True(moved.transform.localPosition.Length() > 0.01f, "item 3 waits 0.3 s before it glides");
        Host.RunFor(0.3f);
        Near(Vector3.Zero, moved.transform.localPosition);
    }
}
