/*
 * Checks what a Trader writes into its popups for merchants, houses, locked workbenches and
 * resource areas. Most tests build a popup from its template, hand it to a bare trader through
 * Place, which steps one frame, and read the result back by child index with Slot. The carpenter
 * test instead runs a whole delivery from WorkbenchFixture, and the last test follows the bench
 * arrow's movement over time.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

public sealed class PopupTests : GameTestBase
{
    /// <summary>
    /// The icon is named after the material in lower case, so a test can tell from the icon name
    /// alone which line landed in a slot.
    /// </summary>
    private static RequestedRawMaterial Line(MaterialType type, int current, int requested) =>
        new() { materialType = type, currentAmount = current, requestedAmount = requested, itemIcon = new Icon(type.ToString().ToLowerInvariant()) };

    /// <summary>
    /// Place creates its object in the active scene, so an empty one has to be loaded before any
    /// test body runs.
    /// </summary>
    public PopupTests() => LoadScene(_ => { });

    private static Trader Place(Action<Trader> setUp)
    {
        // setUp fills the fields before the single step, so the trader's work in that frame
        // already sees its levels and popups. Changes made after Place returns need a further step
        // or a direct refresh call.
        var obj = SceneManager.activeScene!.CreateObject("Trader");
        var trader = obj.AddComponent<Trader>();
        setUp(trader);
        Host.Step(1);
        return trader;
    }

    private static SceneObject Popup(string template) => SceneObject.Instantiate(Content.Template(template));

    private static (bool Shown, string? Icon, string Text) Slot(SceneObject popup, params int[] path)
    {
        // Walks down by child index: Slot(top, 0, 1) takes child 0, the slot group, then its child
        // 1, the second slot. Inside a slot, child 0 carries the icon and child 1 the text.
        // activeSelf is the slot's own flag, so a hidden parent does not make Shown false.
        var t = popup.transform;
        foreach (var i in path) t = t.GetChild(i);
        return (t.gameObject.activeSelf, t.GetChild(0).gameObject.GetComponent<Image>()!.icon?.name, t.GetChild(1).gameObject.GetComponent<TextField>()!.text);
    }

    [Fact]
    public void A_merchant_level_of_two_lines_fills_slots_0_and_1_and_hides_slot_2()
    {
        var top = Popup("MerchantTopPopup");
        var bottom = Popup("MerchantBottomPopup");
        Place(t =>
        {
            t.outputType = OutputType.Boost;
            t.isUnlocked = true;
            t.currentSupplyLevel = 1;
            // Level 0 is left empty and currentSupplyLevel is 1, so the stone and metal lines can
            // only have come from the second entry.
            t.supplyList = [new Supply(), new Supply { requestedMaterials = [Line(MaterialType.Stone, 1, 3), Line(MaterialType.Metal, 0, 2)], upgradeIcon = new Icon("speed") }];
            t.merchantTopPopup = top;
            t.merchantBottomPopup = bottom;
        });

        Assert.Equal((true, "stone", "1/3"), Slot(top, 0, 0));
        Assert.Equal((true, "metal", "0/2"), Slot(top, 0, 1));
        Assert.False(top.transform.GetChild(0).GetChild(2).gameObject.activeSelf);
        Assert.Equal("speed", bottom.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()!.icon?.name);
    }

    [Fact]
    public void A_house_level_hides_what_the_last_level_showed()
    {
        var popup = Popup("HousePopup");
        var trader = Place(t =>
        {
            t.outputType = OutputType.HousePiece;
            t.isUnlocked = true;
            t.supplyList =
            [
                new Supply { requestedMaterials = [Line(MaterialType.Plank, 0, 4), Line(MaterialType.Stone, 0, 2), Line(MaterialType.Glass, 0, 1)] },
                new Supply { requestedMaterials = [Line(MaterialType.Metal, 0, 5)] },
            ];
            t.housePopup = popup;
        });
        Assert.Equal((true, "glass", "0/1"), Slot(popup, 0, 2));

        trader.currentSupplyLevel = 1;
        // Setting the level from outside redraws nothing within this test, so the refresh is
        // called by hand instead of stepping a frame.
        trader.TraderHouseInfoUpdate();
        Assert.Equal((true, "metal", "0/5"), Slot(popup, 0, 0));
        // Level 0 had three lines and level 1 has one. A refresh that only filled the slots it
        // needs would leave stone and glass showing beside the metal.
        Assert.False(popup.transform.GetChild(0).GetChild(1).gameObject.activeSelf);
        Assert.False(popup.transform.GetChild(0).GetChild(2).gameObject.activeSelf);

        // Past the last piece nothing is read; the panel keeps what it showed.
        trader.currentSupplyLevel = 2;
        trader.TraderHouseInfoUpdate();
        Assert.Equal((true, "metal", "0/5"), Slot(popup, 0, 0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_locked_workbench_shows_the_row_laid_out_for_its_price_and_leaves_the_others_as_they_are(int lines)
    {
        var popup = Popup("UnlockPopup");
        var price = new Supply();
        // Doubling i picks a different material for each line, and using i as the delivered amount
        // makes the texts differ too: three lines read 0/5, 1/5 and 2/5. Lines placed in the wrong
        // slots would therefore be noticed.
        for (var i = 0; i < lines; i++) price.requestedMaterials.Add(Line((MaterialType)(2 * i), i, 5));
        Place(t =>
        {
            t.outputType = OutputType.Material;
            t.supplyList = [price, new Supply()];
            t.unlockPopup = popup;
        });

        // The number of lines picks the row: a price of two lines shows row 1 and leaves rows 0
        // and 2 hidden. The slots are then read inside that row only.
        for (var row = 0; row < 3; row++)
            Assert.Equal(row == lines - 1, popup.transform.GetChild(row).gameObject.activeSelf);
        for (var i = 0; i < lines; i++)
            Assert.Equal((true, ((MaterialType)(2 * i)).ToString().ToLowerInvariant(), i + "/5"), Slot(popup, lines - 1, i));
    }

    [Fact]
    public void The_amount_text_of_a_locked_carpenter_counts_up_with_each_delivered_log()
    {
        var f = WorkbenchFixture.Load(b => { b.isUnlocked = false; b.currentSupplyLevel = 0; });
        var text = f.bench.unlockPopup!.transform.GetChild(0).GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!;
        Assert.Equal("0/5", text.text);
        // Six logs against a price of five leave one over, which the last assertion finds still on
        // the player's stack.
        f.Carry("LLLLLL");
        f.MovePlayer(WorkbenchFixture.AtBench);

        var seen = new List<string> { text.text };
        WorkbenchFixture.StepUntil(() =>
        {
            // The text is sampled whenever StepUntil evaluates its condition, and only changes are
            // kept. A delivery that jumped from 1/5 to 3/5 would leave a gap in the list.
            if (seen[^1] != text.text) seen.Add(text.text);
            return f.bench.isUnlocked;
        });

        Assert.Equal(["0/5", "1/5", "2/5", "3/5", "4/5", "5/5"], seen);
        Assert.False(f.bench.unlockPopup.activeSelf);
        Assert.True(f.bench.convertPopup!.activeSelf);
        Assert.Single(f.player.rawMatStackList);
    }

    [Fact]
    public void A_locked_resource_area_shows_one_slot_of_its_gate_popup_per_line_of_its_price()
    {
        var popup = Popup("GatePopup");
        Place(t =>
        {
            t.outputType = OutputType.Material;
            // isSourceArea changes the layout used: the price fills slots of one group at child 0,
            // where a locked workbench would switch on a separate row per price size.
            t.isSourceArea = true;
            t.supplyList = [new Supply { requestedMaterials = [Line(MaterialType.Log, 2, 8), Line(MaterialType.Plank, 0, 4)] }];
            t.unlockPopup = popup;
        });
        Assert.Equal((true, "log", "2/8"), Slot(popup, 0, 0));
        Assert.Equal((true, "plank", "0/4"), Slot(popup, 0, 1));
        Assert.False(popup.transform.GetChild(0).GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void An_unlocked_workbench_leaves_its_unlock_popup_alone()
    {
        var popup = Popup("UnlockPopup");
        Place(t =>
        {
            t.outputType = OutputType.Material;
            t.isUnlocked = true;
            t.currentSupplyLevel = 1;
            t.supplyList = [new Supply { requestedMaterials = [Line(MaterialType.Log, 0, 5)] }, new Supply { requestedMaterials = [Line(MaterialType.Log, 0, 1)] }];
            t.unlockPopup = popup;
        });
        // Both levels have a one-line price, so a trader that wrongly filled this popup would have
        // switched on row 0.
        Assert.All(Enumerable.Range(0, 3), row => Assert.False(popup.transform.GetChild(row).gameObject.activeSelf));
    }

    [Fact]
    public void The_bench_arrow_bobs_one_and_a_half_up_and_back_for_ever_and_is_found_while_hidden()
    {
        var arrow = SceneObject.Instantiate(Content.Template("BenchArrow"), new Vector3(3, 2, 1), Quaternion.Identity);
        Host.Step(1);
        // The arrow starts at height 2, climbs to 3.5 in 1.5 seconds and returns in another 1.5.
        // Halfway up it should be near 2.75. The bounds are loose because one frame has already
        // been stepped before the timing begins.
        Host.RunFor(0.75f);
        Assert.InRange(arrow.transform.position.Y, 2.6f, 2.9f);
        Host.RunFor(0.75f);
        Assert.InRange(arrow.transform.position.Y, 3.45f, 3.5f);
        Host.RunFor(1.5f);
        Assert.InRange(arrow.transform.position.Y, 2f, 2.05f);
        // Thirty more seconds are ten full rounds, enough to show that the movement neither drifts
        // nor leaves its limits.
        Host.RunFor(30f);
        Assert.InRange(arrow.transform.position.Y, 2f, 3.5f);
        // Height is zeroed before comparing, which leaves a check that the bobbing never shifted
        // the arrow sideways.
        Assert.Equal(new Vector3(3, 0, 1), arrow.transform.position with { Y = 0 });

        var trader = SceneManager.activeScene!.CreateObject("House").AddComponent<Trader>();
        // The trader is given no reference to the arrow and must look it up. Hiding comes first on
        // purpose, since the second call then has to find an inactive object.
        trader.OpenCloseBenchArrow(false);
        Assert.False(arrow.activeSelf);
        trader.OpenCloseBenchArrow(true);
        Assert.True(arrow.activeSelf);
    }
}
