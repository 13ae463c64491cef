using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>The built-in player takes over from wherever a person left the character.</summary>
public sealed class HandOverTests : GameTestBase
{
    [Theory]
    // The strip between the cove's rock wall and the island's edge, narrower than the map's margin.
    [InlineData("Cove", 16.75f, 8f)]
    [InlineData("Cove", 16.75f, 14.5f)]
    // Pressed against the meadow's pond.
    [InlineData("Meadow", 0f, 12.9f)]
    public void From_a_spot_off_its_route_map_it_walks_back_onto_the_map_and_gathers(string level, float x, float z)
    {
        Host.SetScreenSize(540, 960);
        Host.SetBuildList(Host.LoadBuildList());
        Host.LoadSceneNow(LevelPlay.IndexOf(level));
        Host.Step(2);
        var walker = PlayerMovementJoystickExample.Instance!;
        walker._agent!.Warp(new Vector3(x, 0f, z));
        Host.Step(1);
        var start = walker.transform.position;

        Host.SetInputBackend(new AutoPlayer());
        // What it gathers may already have paid for something (a helper's hut) by the end.
        var gathered = false;
        for (var frame = 0; frame < 40 * 60; frame++)
        {
            Host.Step(1);
            gathered |= PlayerManager.Instance!.rawMatStackList.Count > 0;
        }

        Assert.True(Vector3.Distance(start, walker.transform.position) > 2f, $"still at {walker.transform.position}, from {start}");
        Assert.True(gathered, "it never gathered anything");
    }
}
