/*
 * Checks route searches across a river whose only crossing is locked, and what changes once it is
 * paid. Each test starts from RiverField, which the route map tests use too. To open the way, a
 * test loads the player's stack with the price, moves the player beside the crossing, runs until
 * it unlocks, and moves the player off again. The grid's search counter shows whether an answer
 * came from a new search or was already known.
 */
using Game.Tests.HiredHelpers;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>
/// Walks toward goals the map has no way to: a river with its bridge down between a grove on the
/// north bank and the bench on the south one.
/// </summary>
public sealed class RouteWalkTests : GameTestBase
{
    internal static readonly Vector3 CrossingAt = new(0f, 0f, 10f);
    /// <summary>
    /// Map points hold world x and z, so Y here is z: 16 lies beyond the river's far edge at 13,
    /// and 4 lies before its near edge at 10.
    /// </summary>
    private static readonly Vector2 North = new(0f, 16f);
    private static readonly Vector2 South = new(0f, 4f);

    /// <summary>The helper field cut in two by a river (z 10 to 13) whose only crossing is locked; the trees stand north of it.</summary>
    internal static (HelperFixture Field, Trader Crossing) RiverField()
    {
        // Filled inside the callback that Load runs, so it may be read only after Load has
        // returned.
        Trader? crossing = null;
        var field = HelperFixture.Load(f =>
        {
            crossing = SceneObject.Instantiate(Content.Template("RiverCrossing"), CrossingAt, Quaternion.Identity).GetComponent<Trader>()!;
            // Each volume is 20.4 wide around x -12 or 12, so the water covers 1.8 to 22.2 on
            // either side and leaves a gap 3.6 wide for the crossing.
            foreach (var side in new[] { -12f, 12f })
            {
                var water = SceneManager.activeScene!.CreateObject("Water");
                water.transform.position = new Vector3(side, 0f, 11.5f);
                var box = water.AddComponent<BoxCollider>();
                box.center = new Vector3(0f, 0.5f, 0f);
                box.size = new Vector3(20.4f, 1f, 3f);
            }
            for (var i = 0; i < 3; i++)
                f.trees.Add(SceneObject.Instantiate(Content.Template("TreeSource"), new Vector3(-3f + 3f * i, 0f, 18f), Quaternion.Identity).GetComponent<SourceType>()!);
        }, trees: 0);
        // The water's volumes were sized after they joined the physics; a few steps take their sizes in.
        Host.Step(3);
        return (field, crossing!);
    }

    [Fact]
    public void A_goal_without_a_way_is_searched_for_once_per_map_and_stretch_of_it()
    {
        var (field, _) = RiverField();
        var grid = RouteGrid.Build(PlayerMovementJoystickExample.Instance!._agent!);
        var walk = new RouteWalk();

        for (var i = 0; i < 10; i++)
        {
            Assert.False(walk.Start(grid, South, North, null));
            walk.Forget();
        }
        // Ten starts cost one search, although Forget ran after each of them.
        Assert.Equal(1, grid.searches);

        // From the north bank the same goal has a way; from the south a goal on the same bank too.
        Assert.True(walk.Start(grid, North + new Vector2(4f, 0f), North, null));
        // This start and the one before it each need a search of their own, which takes the count
        // from one to three.
        Assert.True(walk.Start(grid, South, South + new Vector2(-6f, -4f), null));
        Assert.Equal(3, grid.searches);
    }

    [Fact]
    public void A_woodcutter_cut_off_from_its_bench_waits_without_searching_and_crosses_once_the_bridge_is_paid()
    {
        var (field, crossing) = RiverField();
        var helper = field.huts.Hire();
        // Set down on the trees' bank, the helper can fill its stack but has no way to carry the
        // load to the bench.
        helper.transform.root.position = new Vector3(North.X, 0f, North.Y);
        Assert.True(Host.RunUntil(() => helper.stack!.FreeSlots() == 0 && helper.state == HelperState.ToTarget, 40f));
        Host.Step(2);

        var grid = HelperMap.Grid(helper.agent!);
        var searched = grid.searches;
        Host.RunFor(5f);

        // Both checks are needed: a map swapped for another would have its own counter, so an
        // equal count proves something only on the same grid.
        Assert.Same(grid, HelperMap.Grid(helper.agent!));
        Assert.Equal(searched, grid.searches);
        Assert.Empty(field.bench.enterStackList);

        var price = crossing.supplyList[0].requestedMaterials[0];
        HelperFixture.Carry(field.player, price.materialType, price.requestedAmount);
        field.MovePlayer(CrossingAt + new Vector3(0f, 0f, -1.1f));
        Assert.True(Host.RunUntil(() => crossing.isUnlocked, 10f));
        field.MovePlayer(HelperFixture.Away);

        // Logs the bench has already worked up have left its input list, so input and output are
        // counted together against one full load.
        Assert.True(Host.RunUntil(() => field.bench.enterStackList.Count + field.bench.outputStackList.Count >= helper.stack!.stackCapacity, 30f));
    }

    [Fact]
    public void A_map_redrawn_into_the_one_it_replaces_answers_as_a_fresh_map_and_forgets_the_ways_it_lacked()
    {
        var (field, crossing) = RiverField();
        var walker = PlayerMovementJoystickExample.Instance!._agent!;
        var grid = RouteGrid.Build(walker);
        var walk = new RouteWalk();
        Assert.False(walk.Start(grid, South, North, null));

        var price = crossing.supplyList[0].requestedMaterials[0];
        HelperFixture.Carry(field.player, price.materialType, price.requestedAmount);
        field.MovePlayer(CrossingAt + new Vector3(0f, 0f, -1.1f));
        Assert.True(Host.RunUntil(() => crossing.isUnlocked, 10f));
        field.MovePlayer(HelperFixture.Away);
        Host.Step(3);
        var drawn = grid.drawing;
        // Given the old grid, Build draws into that same object, so only its drawing number tells
        // the new map from the old. The call after it gets no grid to reuse and serves as the
        // reference.
        var redrawn = RouteGrid.Build(walker, grid);
        var fresh = RouteGrid.Build(walker);

        Assert.Same(grid, redrawn);
        Assert.NotEqual(drawn, redrawn.drawing);
        List<Vector2> viaRedrawn = [], viaFresh = [];
        Assert.True(redrawn.Route(South, North, field.bench, viaRedrawn));
        Assert.True(fresh.Route(South, North, field.bench, viaFresh));
        Assert.Equal(viaFresh, viaRedrawn);
        Assert.Equal(fresh.StandingPointIn(field.bench, North), redrawn.StandingPointIn(field.bench, North));
        // This is the walk that failed on this very grid object before, so its success shows that
        // the remembered failure went with the old drawing.
        Assert.True(walk.Start(redrawn, South, North, null));
    }
}
