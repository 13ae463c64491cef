using Game.Tests.HiredHelpers;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>
/// The route maps the guide, the built-in player and the helpers share: on the river field, whose
/// crossing opens a way when paid and whose trees close cells until they are felled.
/// </summary>
public sealed class RouteMapTests : GameTestBase
{
    [Fact]
    public void Maps_shared_after_unlocks_and_felled_trees_equal_maps_drawn_afresh_and_a_map_still_read_is_never_drawn_over()
    {
        var (field, crossing) = RouteWalkTests.RiverField();
        var player = PlayerMovementJoystickExample.Instance!._agent!;
        var helper = field.huts.Hire().agent!;
        Host.Step(1);

        var guide = RouteGrid.Build(player);
        var auto = RouteGrid.Build(player);
        Assert.Same(guide.map, auto.map);
        AssertSameMap(Fresh(player), guide);
        var helpers = RouteGrid.Build(helper);
        AssertSameMap(Fresh(helper), helpers);
        var before = Copy(guide.map);

        var price = crossing.supplyList[0].requestedMaterials[0];
        HelperFixture.Carry(field.player, price.materialType, price.requestedAmount);
        field.MovePlayer(RouteWalkTests.CrossingAt + new Vector3(0f, 0f, -1.1f));
        Assert.True(Host.RunUntil(() => crossing.isUnlocked, 10f));
        field.MovePlayer(HelperFixture.Away);
        Host.Step(3);
        auto = RouteGrid.Build(player, auto);
        helpers = RouteGrid.Build(helper, helpers);
        Assert.NotSame(guide.map, auto.map);
        AssertSameMap(Fresh(player), auto);
        AssertSameMap(Fresh(helper), helpers);

        // A tree felled (its collider off until it grows back) frees its cells on the next map.
        field.trees[0].collider!.enabled = false;
        Host.Step(1);
        var felled = RouteGrid.Build(player, auto);
        AssertSameMap(Fresh(player), felled);
        Assert.Equal(before, Copy(guide.map));
        Assert.NotEqual(before, Copy(felled.map));
        guide = RouteGrid.Build(player, guide);
        Assert.Same(felled.map, guide.map);
    }

    /// <summary>The map drawn as the reference does, every cell asked on its own and nothing shared.</summary>
    private static RouteGrid Fresh(NavAgent walker)
    {
        Host.SetChangeTracking(false);
        try
        {
            return RouteGrid.Build(walker);
        }
        finally
        {
            Host.SetChangeTracking(true);
        }
    }

    private static void AssertSameMap(RouteGrid expected, RouteGrid actual) => Assert.Equal(Copy(expected.map), Copy(actual.map));

    private static string Copy(RouteMap map) => string.Join('|',
        Cells(map.free), Cells(map.fits), string.Join(',', map.traderAt), string.Join(',', map.touchesTrader), string.Join(',', map.region),
        string.Join(',', map.traders.Select(t => t.name)));

    private static string Cells(bool[] cells) => new(cells.Select(c => c ? '1' : '0').ToArray());
}
