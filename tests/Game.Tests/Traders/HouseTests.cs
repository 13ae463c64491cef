/*
 * Drives a house trader through delivery, the choice of a variant, the building and the win,
 * stepping the simulated host and reading the state after each stretch. The constructor sets up a
 * two-piece house, a log Floor and then a stone Roof, with four builder frames. Deliver pays for
 * the current piece, which opens the choice popup, and Tap presses one variant's button, which
 * starts the building. The level rises only when the building ends, so a test must deliver, tap
 * and let time run, in that order, before it can deliver for the next piece.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

public sealed class HouseTests : TraderTestBase
{
    private static readonly Vector3 Site = new(6, 0, 8);
    private const int Frames = 4;

    private readonly Trader _house;
    private readonly SceneObject _houseCam;
    private readonly SceneObject _arrow;
    /// <summary>
    /// One array of variant objects per piece, added by Piece as the supplies are created.
    /// Arguments are evaluated left to right, so index 0 is the Floor and index 1 the Roof,
    /// matching the supply levels.
    /// </summary>
    private readonly List<SceneObject[]> _variants = new();

    public HouseTests()
    {
        _houseCam = Child(Player.transform, "HouseCam", active: false);
        Player.houseCam = _houseCam;
        _arrow = SceneObject.Instantiate(Content.Template("BenchArrow"), new Vector3(6, 2, 8), Quaternion.Identity);
        _house = MakeTrader(OutputType.HousePiece, true, Site, Piece("Floor", MaterialType.Log), Piece("Roof", MaterialType.Stone));
        FurnishHouse(_house, Frames);
        Host.Step(1);
    }

    /// <summary>
    /// Creates one level priced at two units, the amount Deliver carries, and records its variants
    /// so that tests can check which of them was switched on.
    /// </summary>
    private Supply Piece(string name, MaterialType material)
    {
        var level = HousePiece(name, Line(material, 2));
        _variants.Add(level.decorationItemInfo.Select(v => v.pieceToUnlock!).ToArray());
        return level;
    }

    /// <summary>
    /// The popup's child 0 holds the title and child 1 the row of choices. Within one choice, child
    /// 0 carries the button and child 1 the icon.
    /// </summary>
    private Transform Choice(int i) => _house.decorationPopup!.transform.GetChild(1).GetChild(i);

    /// <summary>
    /// Fires the click event directly, so no pointer input is involved and whatever listeners are
    /// attached at that moment run.
    /// </summary>
    private void Tap(int variant) => Choice(variant).GetChild(0).gameObject.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Calls PlayerSpendMoney itself, so the visit does not wait for the delayed call that contact
    /// would schedule. The 0.25 s lets both units arrive, and the player ends outside the trigger
    /// volume.
    /// </summary>
    private void Deliver(MaterialType material)
    {
        Carry(material, 2);
        StandIn(_house);
        _house.PlayerSpendMoney();
        Host.RunFor(0.25f);
        WalkOut(_house);
    }

    /// <summary>
    /// Gives the index of the one active builder frame, or -1 when none is shown. It also checks on
    /// each call that two frames are never on together and that the shown frame's particle, found
    /// by the same index, is on too.
    /// </summary>
    private int ShownBuilder()
    {
        var frames = _house.workbenchCharacters!.transform;
        var shown = Enumerable.Range(0, Frames).Where(i => frames.GetChild(i).gameObject.activeSelf).ToList();
        Assert.True(shown.Count <= 1);
        if (shown.Count == 1) Assert.True(_house.workbenchParticles!.transform.GetChild(shown[0]).gameObject.activeSelf);
        return shown.Count == 0 ? -1 : shown[0];
    }

    [Fact]
    public void A_complete_level_opens_the_choice_of_its_variants_with_the_input_off()
    {
        Deliver(MaterialType.Log);

        Assert.True(_house.decorationPopup!.activeSelf);
        Assert.False(_house.isInteractable);
        Assert.False(Walker.isInputActive);
        Assert.Equal("CHOOSE Floor", _house.decorationPopup.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        Assert.Equal(["floor_0", "floor_1", "floor_2"], Enumerable.Range(0, 3).Select(i => Choice(i).GetChild(1).gameObject.GetComponent<Image>()!.icon!.name));
        // The level is full but still counts as 0: paying opens the choice, and only a finished
        // building moves the level on.
        Assert.Equal(0, _house.currentSupplyLevel);
    }

    [Fact]
    public void The_builders_show_one_at_a_time_for_three_cycles_with_the_house_camera_on_after_the_first()
    {
        Deliver(MaterialType.Log);
        Tap(1);
        var start = Time.time;
        Assert.False(_house.decorationPopup!.activeSelf);
        Assert.False(Walker.isInputActive);
        Assert.False(Player.playerModel!.activeSelf);
        Assert.False(Player.stackPos!.gameObject.activeSelf);
        Assert.False(_arrow.activeSelf);

        // Holds the changes of frame, not the steps: a frame seen for many steps in a row is added
        // once. The wrap from 3 back to 0 is a change as well, so three cycles leave twelve
        // entries.
        var shown = new List<int>();
        float? camOn = null;
        // The 10 s limit ends the loop if the level never rises, so the range check on the time
        // fails instead of the test hanging.
        while (_house.currentSupplyLevel == 0 && Time.time - start < 10f)
        {
            var b = ShownBuilder();
            if (b >= 0 && (shown.Count == 0 || shown[^1] != b)) shown.Add(b);
            if (camOn == null && _houseCam.activeSelf) camOn = Time.time - start;
            Host.Step(1);
        }

        // Three cycles of four frames in about 3.6 s make 0.3 s a frame. One cycle is then 1.2 s,
        // which is when the camera must come on.
        Assert.InRange(Time.time - start, 3.59f, 3.62f);
        Assert.InRange(camOn!.Value, 1.19f, 1.22f);
        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3], shown);
        Assert.Equal(-1, ShownBuilder());
        Assert.True(Player.playerModel.activeSelf);
        Assert.True(Walker.isInputActive);
        Assert.True(Player.stackPos.gameObject.activeSelf);
    }

    [Fact]
    public void A_piece_that_is_not_the_last_shows_its_variant_asks_for_the_next_and_gives_the_view_back()
    {
        Deliver(MaterialType.Log);
        Tap(2);
        // Just past the 3.6 s that the building takes, so the piece is finished when the checks
        // run.
        Host.RunFor(3.7f);

        // Tap(2) picks the third variant, and the other two must stay hidden.
        Assert.Equal([false, false, true], _variants[0].Select(v => v.activeSelf));
        Assert.True(_house.houseNewParticle!.isPlaying);
        Assert.Equal(1, _house.currentSupplyLevel);
        var slot = _house.housePopup!.transform.GetChild(0).GetChild(0);
        Assert.Equal("stone", slot.GetChild(0).gameObject.GetComponent<Image>()!.icon!.name);
        Assert.Equal("0/2", slot.GetChild(1).gameObject.GetComponent<TextField>()!.text);
        Assert.False(_houseCam.activeSelf);
        Assert.True(_arrow.activeSelf);
        Assert.False(GameManager.instance!.didWin);
    }

    [Fact]
    public void Each_opening_replaces_the_buttons_listeners_so_one_tap_builds_one_variant_of_the_current_piece()
    {
        Deliver(MaterialType.Log);
        Tap(0);
        Host.RunFor(3.7f);
        Deliver(MaterialType.Stone);

        Assert.Equal("CHOOSE Roof", _house.decorationPopup!.transform.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        // The same three buttons serve each piece. A listener left from the Floor's opening would
        // run again on the Roof's tap, so exactly one may remain.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(1, Choice(i).GetChild(0).gameObject.GetComponent<Button>()!.onClick.ListenerCount));
        Tap(1);
        Host.RunFor(3.7f);
        // The Floor keeps its first variant after the Roof's tap on the second, which shows that
        // the tap reached only the current piece.
        Assert.Equal([true, false, false], _variants[0].Select(v => v.activeSelf));
        Assert.Equal([false, true, false], _variants[1].Select(v => v.activeSelf));
    }

    [Fact]
    public void The_last_piece_wins_the_level_once_and_the_character_settles_at_the_origin_facing_south()
    {
        var wins = 0;
        void Count() => wins++;
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when a check fails.
        EventManager.OnWin += Count;
        try
        {
            Walker._agent!.Warp(new Vector3(5, 0, 5));
            // The character is expected to settle at x = 0 and z = 0 with its height unchanged, so
            // the height is read before anything moves it there.
            var height = Walker.transform.position.Y;
            Deliver(MaterialType.Log);
            Tap(0);
            Host.RunFor(3.7f);
            Deliver(MaterialType.Stone);
            Tap(2);
            // Stops on the very step in which the level reaches 2. The win is not raised yet at
            // that point, and the next step raises it.
            Assert.True(Host.RunUntil(() => _house.currentSupplyLevel == 2, 4f));
            Assert.Equal(0, wins);
            // After the last piece the camera stays on, while after an earlier piece it is
            // switched off.
            Assert.True(_houseCam.activeSelf);
            var won = Time.time;

            Host.Step(1);
            Assert.Equal(1, wins);
            Assert.True(GameManager.instance!.didWin);
            Assert.False(_arrow.activeSelf);
            Assert.True(PlayerAttack.Instance!.anim!.IsPlaying(Trader.WinState));
            Assert.False(Play.ui.winGameParent!.activeSelf);
            // Runs to 0.95 s after the level was finished, less the step already taken. With the
            // 0.1 s that follows, the win panel must open between 0.95 s and 1.05 s.
            Host.RunFor(won + 0.95f - Time.time);
            Assert.False(Play.ui.winGameParent.activeSelf);
            Host.RunFor(0.1f);
            Assert.True(Play.ui.winGameParent.activeSelf);

            // Time for the character to settle, and for a second win to show itself if one were
            // raised.
            Host.RunFor(3f);
            Assert.Equal(1, wins);
            Assert.True(Vector3.Distance(new Vector3(0, height, 0), Walker.transform.position) < 1e-3f, Walker.transform.position.ToString());
            Assert.Equal(180f, Walker.transform.eulerAngles.Y, 1);
            Assert.True(_houseCam.activeSelf);
            Assert.False(Player.stackPos!.gameObject.activeSelf);
        }
        finally
        {
            EventManager.OnWin -= Count;
        }
    }

    [Fact]
    public void A_finished_house_takes_nothing()
    {
        // Sets the level to the number of pieces, the state of a finished house, without building
        // anything. No current piece is left to pay for.
        _house.currentSupplyLevel = 2;
        Host.Step(1);
        Carry(MaterialType.Log, 2);
        StandIn(_house);
        _house.PlayerSpendMoney();
        Host.RunFor(1f);

        Assert.Equal(2, Carried(MaterialType.Log));
        Assert.Empty(_house.SendItems);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_overlapping_deliveries_build_one_piece_per_full_level()
    {
        Carry(MaterialType.Log, 2);
        StandIn(_house);
        // The delayed calls of two visits made within half a second, both finding the player still.
        _house.PlayerSpendMoney();
        // One step apart, the second call comes while the first delivery is still under way, with
        // only two units carried for both.
        Host.Step(1);
        _house.PlayerSpendMoney();
        Assert.True(Host.RunUntil(() => _house.decorationPopup!.activeSelf, 2f), "the choice opens");
        Tap(0);
        // If the second delivery also counted as completing the level, the choice would open again
        // within this second.
        Host.RunFor(1f);

        Assert.False(_house.decorationPopup!.activeSelf);
        // Together with the second before it this makes 4 s, more than the 3.6 s of one building,
        // so a second building would have begun to show in the level or the variants.
        Host.RunFor(3f);
        Assert.Equal(1, _house.currentSupplyLevel);
        Assert.Equal([true, false, false], _variants[0].Select(v => v.activeSelf));
        Assert.Single(Logs.Messages(LogLevel.Info), m => m == Trader.TradeCompleteMessage);
    }
}
