/*
 * Watches a workbench turn delivered logs into planks, one conversion after another. A fixture
 * loads the bench, optionally changed by a callback before use, and the tests move the player to
 * it and step the clock until its stacks reach a given state. The player's position matters:
 * standing at the bench both delivers logs and collects planks, so most checks of the output need
 * the player gone first.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Game.Tests.Traders.WorkbenchFixture;

namespace Game.Tests.Traders;

public sealed class ConversionTests : GameTestBase
{
    /// <summary>The player drops its logs at the bench and walks off, so nothing is handed back.</summary>
    private static float DropLogsAndLeave(WorkbenchFixture f, int count, out List<SceneObject> logs)
    {
        // The letters name the items to carry, one L per log. The returned time is the moment the
        // first log reached the bench, from which conversions are timed.
        logs = f.Carry(new string('L', count));
        f.MovePlayer(AtBench);
        var first = StepUntil(() => f.bench.enterStackList.Count > 0);
        // Leaving earlier would end the delivery with logs still in the player's hands.
        StepUntil(() => f.player.rawMatStackList.Count == 0);
        f.MovePlayer(Away);
        return first;
    }

    [Fact]
    public void Three_logs_become_planks_on_slots_0_1_2_about_a_second_apart_last_arrived_first()
    {
        var f = Load();
        var work = f.bench.traderParticle!;
        Assert.False(work.activeSelf);
        Assert.False(f.bench.anim!.enabled);

        var first = DropLogsAndLeave(f, 3, out var logs);
        // Taken topmost first: the enter stack holds logs 2, 1, 0 in that order.
        var (a, b, c) = (logs[2], logs[1], logs[0]);
        Assert.Equal([a, b, c], f.bench.enterStackList);
        Assert.Same(a, f.bench.convertingItem);
        Assert.True(work.activeSelf);
        Assert.True(f.bench.anim.enabled);

        var made = new List<float>();
        var gone = new List<SceneObject>();
        var hiddenAt = -1f;
        // Stepping single frames gives the order and time of each event; the loop ends when the
        // work effect is hidden, and the 5-second limit inside keeps a stuck bench from hanging
        // the test.
        while (hiddenAt < 0f)
        {
            Host.Step(1);
            foreach (var log in logs)
                if (!log.IsAlive() && !gone.Contains(log)) gone.Add(log);
            while (made.Count < f.bench.outputStackList.Count) made.Add(Time.time - first);
            if (made.Count == 1 && gone.Count == 1)
            {
                // The logs above the converted one close the gap.
                Assert.Same(f.bench.enterStackPoses[0], b.transform.parent);
            }
            if (!work.activeSelf) hiddenAt = Time.time;
            Assert.True(Time.time - first < 5f, "the bench never went idle");
        }

        // Work starts on a as soon as it arrives, when it is the only log. After that the newest
        // one in the stack goes first, so c comes before b.
        Assert.Equal([a, c, b], gone);
        Assert.Equal(3, made.Count);
        for (var i = 0; i < 3; i++)
        {
            // Plank i is due i + 1 seconds after the first log arrived: about 1, 2 and 3.
            Assert.InRange(made[i], i + 1 - 0.05f, i + 1 + 0.1f);
            Assert.Same(f.bench.outputStackPoses[i], f.bench.outputStackList[i].transform.parent);
            Assert.Equal(MaterialType.Plank, f.bench.outputStackList[i].GetComponent<RawMaterial>()!.materialType);
        }
        // Hidden on the tick after the last conversion.
        Assert.InRange(hiddenAt - first - made[2], 0.01f, 0.02f);
        Assert.False(f.bench.anim.enabled);
        Assert.False(f.bench.isConverting);
        Host.RunFor(1f);
        // Planks travel to their slots after being made, so they are given a second to settle
        // before their offset is measured.
        Assert.All(f.bench.outputStackList, p => Assert.True(p.transform.localPosition.Length() < 1e-3f));
    }

    [Fact]
    public void Two_templates_for_the_output_make_two_items_per_input()
    {
        // Adds a second entry for the same output. Each matching entry makes one item, so two logs
        // yield four planks on the first four slots.
        var f = Load(b => b.tradeMaterials.Add(new TradeMaterial { matType = MaterialType.Plank, matObject = Content.Template("MadePlank") }));
        DropLogsAndLeave(f, 2, out _);
        StepUntil(() => !f.bench.isConverting && f.bench.enterStackList.Count == 0);
        Assert.Equal(4, f.bench.outputStackList.Count);
        Assert.Equal(f.bench.outputStackPoses.Take(4), f.bench.outputStackList.Select(p => p.transform.parent));
    }

    [Fact]
    public void Without_a_template_for_the_output_the_input_is_used_up_and_nothing_is_made()
    {
        var f = Load(b => b.tradeMaterials.Clear());
        DropLogsAndLeave(f, 2, out var logs);
        // Two conversions of about a second each fit into 2.2 seconds.
        Host.RunFor(2.2f);
        Assert.All(logs, l => Assert.False(l.IsAlive()));
        Assert.Empty(f.bench.outputStackList);
        Assert.False(f.bench.traderParticle!.activeSelf);
    }

    [Fact]
    public void A_full_output_stack_pauses_the_work_until_the_player_takes_some()
    {
        // No hand-back while the player stands there, until the test allows it.
        var f = Load(b => { b.stackMaxCapacity = 2; b.collectTime = 1000f; });
        f.Carry("LLLLLL");
        f.MovePlayer(AtBench);
        var start = Time.time;
        // Six seconds would be enough to convert all six logs at one a second, so it is the full
        // output that stops the work.
        while (Time.time - start < 6f)
        {
            Host.Step(1);
            Assert.InRange(f.bench.outputStackList.Count, 0, 2);
            Assert.InRange(f.bench.enterStackList.Count, 0, 2);
            Assert.All(f.bench.outputStackList, p => Assert.Contains(p.transform.parent!, f.bench.outputStackPoses));
        }
        // The six logs are now split: two became planks, two wait in the enter stack and two stay
        // with the player, since both bench stacks are capped at 2.
        Assert.Equal(2, f.bench.outputStackList.Count);
        Assert.Equal(2, f.bench.enterStackList.Count);
        Assert.Equal(2, f.player.rawMatStackList.Count);
        // A paused bench still counts as converting and keeps its current log at the converting
        // position, so work can go on from there.
        Assert.True(f.bench.isConverting);
        Assert.Same(f.bench.convertingPos, f.bench.convertingItem!.transform.parent);

        // A short collect time lets the player take planks, which frees slots, restarts the work
        // and lets the last logs in, until all six have come back as planks.
        f.bench.collectTime = 0.1f;
        StepUntil(() => f.player.rawMatStackList.Count(i => i.GetComponent<RawMaterial>()!.materialType == MaterialType.Plank) == 6);
        Assert.Empty(f.bench.enterStackList);
    }
}
