/*
 * Runs a house fed by two hired woodcutters from its first piece to its last and checks that each
 * piece gets a build of the same length. The set-up cuts the demands down to two logs a piece, so
 * the next load can arrive while the builders are still at work. The loop then counts, frame by
 * frame, how long the builders are visible for the current piece, and presses the decoration
 * choice whenever it opens.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.HiredHelpers;

/// <summary>A house that helpers alone feed: every piece they complete is put up by the builders in full.</summary>
public sealed class HelperBuildTests : GameTestBase
{
    [Fact]
    public void Woodcutters_waiting_with_the_next_pieces_logs_each_piece_still_plays_its_whole_build()
    {
        var field = HelperFixture.Load(f =>
        {
            var cam = SceneManager.activeScene!.CreateObject("HouseCam");
            cam.SetActive(false);
            f.player.houseCam = cam;
            f.huts.job = new HelperJob { kind = HelperJobKind.Gather, material = MaterialType.Log, target = f.house };
            // Pieces of two logs each: a helper standing at the site already holds the next one while the builders work.
            foreach (var level in f.house.supplyList)
            {
                // Leaves one demand per piece, which the next lines turn into two logs, so
                // woodcutters can supply the whole house.
                level.requestedMaterials.RemoveRange(1, level.requestedMaterials.Count - 1);
                level.requestedMaterials[0].materialType = MaterialType.Log;
                level.requestedMaterials[0].requestedAmount = 2;
            }
        }, trees: 6);
        field.huts.Hire();
        field.huts.Hire();
        var house = field.house;
        var pieces = house.supplyList.Count;
        var builders = house.workbenchCharacters!.transform;
        var shown = new int[pieces];
        var chosen = new int[pieces];

        // The deadline only ends the loop; the level check after it is what reports a house that
        // was not finished in time.
        var end = Time.time + 240f;
        while (Time.time < end && house.currentSupplyLevel < pieces)
        {
            var building = false;
            // One active child is enough to count the builders as at work in this frame.
            for (var i = 0; i < builders.childCount; i++) building |= builders.GetChild(i).gameObject.activeSelf;
            // The loop condition keeps the level below the number of pieces, so it is a valid
            // index here.
            if (building) shown[house.currentSupplyLevel]++;
            if (house.decorationPopup!.activeSelf)
            {
                Assert.False(building, $"the choice of piece {house.currentSupplyLevel} opened while the builders were at work");
                chosen[house.currentSupplyLevel]++;
                // Presses the first option through its place in the popup's hierarchy, so a change
                // to that template's child order breaks this path.
                house.decorationPopup.transform.GetChild(1).GetChild(0).GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();
            }
            Host.Step(1);
        }

        Assert.Equal(pieces, house.currentSupplyLevel);
        Assert.All(chosen, c => Assert.Equal(1, c));
        Assert.True(shown[0] > 0);
        // Comparing with the first piece catches a build cut short by logs already waiting. The
        // check above it rules out a pass where no builders were seen at all.
        Assert.All(shown, frames => Assert.Equal(shown[0], frames));
        Assert.All(house.supplyList, level => Assert.True(level.decorationItemInfo[0].pieceToUnlock!.activeSelf));
    }
}
