using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.HiredHelpers;

/// <summary>Hired helpers at work: they gather, carry and hand over through the traders' own rules.</summary>
public sealed class HelperJobTests : GameTestBase
{
    /// <summary>Steps the loop, remembering every item that has ever been on the helper's back.</summary>
    private static void Watch(Helper helper, HashSet<SceneObject> carried, float seconds)
    {
        var end = Time.time + seconds;
        while (Time.time < end)
        {
            foreach (var item in helper.stack!.rawMatStackList)
                if (carried.Add(item)) Assert.Equal(helper.job.material, item.GetComponent<RawMaterial>()!.materialType);
            Host.Step(1);
        }
    }

    [Fact]
    public void A_woodcutter_fells_trees_and_the_bench_takes_exactly_what_left_its_back()
    {
        var field = HelperFixture.Load();
        var helper = field.huts.Hire();
        var carried = new HashSet<SceneObject>();

        Watch(helper, carried, 60f);

        var left = carried.Count - helper.stack!.rawMatStackList.Count;
        var taken = field.bench.enterStackList.Count + field.bench.outputStackList.Count;
        Assert.True(left >= helper.stack.stackCapacity, $"only {left} logs reached the bench in a minute");
        Assert.Equal(left, taken);
        Assert.Empty(field.player.rawMatStackList);
        Assert.Contains(field.trees, t => t.health < t.maxHealth || !t.collider!.enabled);
    }

    [Fact]
    public void Paying_the_hut_hires_its_helper_with_the_huts_job_and_the_hut_waits_for_a_new_visit()
    {
        var field = HelperFixture.Load();
        HelperFixture.Carry(field.player, MaterialType.Log, 6);
        field.MovePlayer(field.hut.transform.position + new Vector3(0f, 0f, -1.75f));

        Assert.True(Host.RunUntil(() => field.huts.helpers.Count == 1, 5f));

        var helper = field.huts.helpers[0];
        Assert.Same(field.huts, helper.hut);
        Assert.Equal(HelperJobKind.Gather, helper.job.kind);
        Assert.Equal(MaterialType.Log, helper.job.material);
        Assert.Same(field.bench, helper.job.target);
        Assert.NotSame(field.huts.job, helper.job);
        Assert.Empty(field.player.rawMatStackList);
        Assert.Equal(2, field.hut.currentSupplyLevel);
        Assert.False(field.hut.isInteractable);
        Assert.True(Logs.Contains("Hired a helper"));
    }
}
