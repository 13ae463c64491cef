/*
 * Plays the game's real scenes with the AutoPlayer as the input backend and checks that it
 * gathers, empties a full stack, buys upgrades and gets past the panels that interrupt a level.
 * The tests start a scene, run the host until a condition holds or a time limit passes, and then
 * read the state left in the game's singletons. The recorded scene loads and progression entries
 * tell a next level, a retry and a plain resume apart. The player's own goal shows what it is
 * trying to do at that moment.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.InputSystem;

namespace Game.Tests.Autoplay;

public sealed class AutoPlayerTests : Flow.BuildFlowTestBase
{
    private readonly AutoPlayer _player = new();

    public AutoPlayerTests() => Host.SetInputBackend(_player);

    /// <summary>
    /// Needs a loaded level; while the logo and loading scenes run there may be no instance, so the
    /// first test checks for null before using it.
    /// </summary>
    private static PlayerManager Stack => PlayerManager.Instance!;

    private static Vector3 Walker => PlayerMovementJoystickExample.Instance!.transform.position;

    [Fact]
    public void From_the_logo_it_walks_to_a_source_and_its_materials_land_on_the_stack()
    {
        // Level 2 is the meadow's; the logo and the loading scene lead there.
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, 2);
        StartAt(LogoIndex);

        Assert.True(Host.RunUntil(() => PlayerManager.Instance != null && Stack.rawMatStackList.Count > 0, 8f), "materials on the stack within 8 s");

        Assert.Equal(MeadowIndex, SceneManager.activeSceneBuildIndex);
        Assert.All(Stack.rawMatStackList, item => Assert.StartsWith("StackPos", item.transform.parent!.name, StringComparison.Ordinal));
        // Distance is measured from the world origin, because the character has already walked to
        // a source by now.
        var nearest = SceneObject.FindObjectsOfType<SourceType>().MinBy(s => Vector3.Distance(s.transform.position, Vector3.Zero))!;
        Assert.True(Vector3.Distance(Walker, nearest.transform.position) < 2f, $"stands at the nearest source, at {Walker}");
        Assert.Equal(AutoPlayGoal.Gather, _player.goal);
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_full_stack_is_carried_into_the_trash_and_emptied_there_then_gathering_goes_on()
    {
        StartAt(MeadowIndex);
        // Without traders nothing wants what is carried: the stack fills and has to be emptied.
        foreach (var trader in SceneObject.FindObjectsOfType<Trader>()) trader.gameObject.SetActive(false);
        Assert.True(Host.RunUntil(() => Stack.rawMatStackList.Count == Stack.stackCapacity, 30f), "the stack fills within 30 s");

        // The run stops as soon as the stack is full; one more frame lets the player choose its
        // next goal.
        Host.Step(1);
        Assert.Equal(AutoPlayGoal.Trash, _player.goal);
        // Single also requires that the level has exactly one collider with the trash tag.
        var trash = SceneObject.FindObjectsOfType<Collider>().Single(c => c.CompareTag(PlayerManager.TrashTag));
        Assert.True(Host.RunUntil(() => Stack.rawMatStackList.Count == 0, 25f), $"the stack empties within 25 s, {Stack.rawMatStackList.Count} left");
        var bin = trash.bounds;
        // The position is read when the last item has gone. Height is ignored: the character has
        // to be within the bin's bounds on X and Z.
        Assert.True(MathF.Abs(Walker.X - bin.center.X) < bin.extents.X && MathF.Abs(Walker.Z - bin.center.Z) < bin.extents.Z, $"stood in the trash, at {Walker}");

        Assert.True(Host.RunUntil(() => Stack.rawMatStackList.Count > 0, 15f), "gathers again");
        Assert.Equal(AutoPlayGoal.Gather, _player.goal);
    }

    [Fact]
    public void On_the_level_completed_panel_it_lets_go_of_the_joystick_and_taps_next_level()
    {
        StartAt(MeadowIndex);
        // Comparing with true also covers a joystick that does not exist yet, since null does not
        // equal true.
        Assert.True(Host.RunUntil(() => JoystickMovement.Instance?.IsMoving == true, 3f), "walking first");

        // The panel is a coroutine and needs a behaviour in the scene to run on, which is all that
        // PanelHost is for.
        var host = SceneManager.activeScene!.CreateObject("HouseSite").AddComponent<PanelHost>();
        host.StartCoroutine(UIManager.instance!.LevelCompletedPanel());
        Host.Step(2);
        Assert.False(JoystickMovement.Instance!.IsMoving);
        Assert.Equal(0, Input.touchCount);

        Assert.True(Host.RunUntil(() => LoadedIndices.Count > 0, 3f), "the panel's button loads the next level");
        // The run ends once the load is recorded; this frame gives the new level a chance to log
        // its start.
        Host.Step(1);
        Assert.Equal(["Start Level_001", "Fail Level_001", "Start Level_002"], Progressions());
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
        Assert.True(Host.RunUntil(() => Stack.rawMatStackList.Count > 0, 8f), "plays the new level");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_closes_the_pause_menu_it_finds_open_even_at_the_restart_question_and_plays_on(bool asking)
    {
        StartAt(MeadowIndex);
        Assert.True(Host.RunUntil(() => JoystickMovement.Instance?.IsMoving == true, 3f), "walking first");
        PauseMenu.instance!.Pause();
        if (asking) PauseMenu.instance.AskRestart();

        Assert.True(Host.RunUntil(() => !PauseMenu.isPaused, 4f), "the menu closes");
        Assert.Equal(1f, Time.timeScale);
        // No scene load means that the menu was closed by resuming, not by answering the restart
        // question with a restart.
        Assert.Empty(LoadedIndices);
        Assert.True(Host.RunUntil(() => Stack.rawMatStackList.Count > 0, 8f), "plays on");
    }

    [Fact]
    public void It_pays_for_more_room_in_parts_when_the_price_is_more_than_the_stack_holds()
    {
        // The pasture: the meadow has one stall, for speed.
        StartAt(MeadowIndex + 1);
        // Looked up and indexed before the purchase, because paying in full moves the stall on
        // from this supply level.
        var stall = RoomStall();
        var room = stall.currentSupplyLevel;
        Host.Step(2);
        var capacity = Stack.stackCapacity;
        // Makes sure that one full stack cannot cover the price, so a part payment has to happen
        // on the way.
        Assert.True(stall.supplyList[room].requestedMaterials.Sum(l => l.requestedAmount) > capacity, "the price is more than one load");

        var partPaid = false;
        Assert.True(Host.RunUntil(() =>
        {
            var level = stall.CurrentSupply;
            // Remembers in passing that some material was paid in while this level was still open.
            // The check on the level index keeps payments towards a later one from counting.
            partPaid |= stall.currentSupplyLevel == room && level!.requestedMaterials.Any(l => l.currentAmount > 0);
            return Stack.stackCapacity > capacity;
        }, 120f), "bought the room within two minutes");
        Assert.True(partPaid);
    }

    /// <summary>
    /// Finds the one stall whose current supply raises the player's capacity. A trader with no
    /// current supply gives null here and does not match; no match or several makes Single throw.
    /// </summary>
    private static Trader RoomStall() => SceneObject.FindObjectsOfType<Trader>()
        .Single(t => t.outputType == OutputType.Boost && t.CurrentSupply?.boostType == BoostType.playerCapacity);

    [Fact]
    public void On_the_lose_panel_it_taps_retry_and_the_level_starts_again()
    {
        StartAt(MeadowIndex);
        Host.Step(1);

        UIManager.instance!.RestartGamePanel();

        Assert.True(Host.RunUntil(() => LoadedIndices.Count > 0, 3f), "the retry button reloads the level");
        Host.Step(1);
        Assert.Equal(MeadowIndex, SceneManager.activeSceneBuildIndex);
        // A retry logs the first level's start again and leaves the saved level at 1, where the
        // completed panel leads to level 2.
        Assert.Equal(["Start Level_001", "Fail Level_001", "Start Level_001"], Progressions());
        Assert.Equal(1, PreferenceManager.instance!.CurrentLevel());
    }

    private sealed class PanelHost : Behaviour;
}
