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
    public void Maps_shared_or_drawn_again_around_what_changed_equal_maps_drawn_afresh_and_a_map_still_read_is_never_drawn_over()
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

        // A tree felled (its collider off until it grows back) frees its cells on the next map, drawn
        // again around it in the map nobody else reads.
        var unlocked = auto.map;
        var atUnlock = Copy(unlocked);
        field.trees[0].collider!.enabled = false;
        Host.Step(1);
        var felled = RouteGrid.Build(player, auto);
        Assert.Same(unlocked, felled.map);
        AssertSameMap(Fresh(player), felled);
        Assert.Equal(before, Copy(guide.map));
        Assert.NotEqual(atUnlock, Copy(felled.map));
        guide = RouteGrid.Build(player, guide);
        Assert.Same(felled.map, guide.map);

        helpers = RouteGrid.Build(helper, helpers);
        AssertSameMap(Fresh(helper), helpers);

        // A tree moved (as a struck one shakes, only further): the helpers' map is drawn again around
        // it into a copy, since another helper still reads the map as it was.
        var other = RouteGrid.Build(helper);
        Assert.Same(helpers.map, other.map);
        var unshaken = Copy(other.map);
        field.trees[1].transform.position += new Vector3(1.5f, 0f, 1.2f);
        Host.Step(1);
        helpers = RouteGrid.Build(helper, helpers);
        Assert.NotSame(other.map, helpers.map);
        AssertSameMap(Fresh(helper), helpers);
        Assert.Equal(unshaken, Copy(other.map));
        Assert.NotEqual(unshaken, Copy(helpers.map));
        // Walking players move their own volumes all the time: a map asked for after they did is the same one.
        field.MovePlayer(HelperFixture.Away + new Vector3(2f, 0f, 1f));
        helper.transform.root.position += new Vector3(1f, 0f, 0f);
        Host.Step(1);
        Assert.Same(helpers.map, RouteGrid.Build(helper, other).map);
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
