/*
 * Drives the title screen by keyboard, gamepad, built-in player and direct clicks, and checks what
 * it loads, shows and stores. Nearly every test starts at the logo and waits until Title.isOpen,
 * because the title opens only after the logo's second; input sent earlier would not find it.
 * Clicks take effect over the following frames, so a few steps come before the loads are checked.
 * The layout tests set the window size, let the panel settle and collect the UI before they read
 * rectangles.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Game.Tests.Feel;

namespace Game.Tests.Flow;

public sealed class TitleScreenTests : BuildFlowTestBase
{
    /// <summary>
    /// Looked up on every use, so it follows the current scene; once a game scene has loaded there
    /// is no title to return.
    /// </summary>
    private static TitleScreen Title => TitleScreen.instance!;

    /// <summary>
    /// Single makes a missing or doubled name fail here, at the lookup.
    /// </summary>
    private static Button ButtonNamed(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Enter_on_the_title_goes_on_through_loading_to_the_scene_of_the_stored_level(int? stored)
    {
        // With null nothing is written, which leaves a fresh store that counts as level 1.
        if (stored is { } level) Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        // The key goes down at 1.2 s, after the title has opened at about 1 s, and comes up 0.05 s
        // later.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 1.2, "type": "keydown", "key": "Return"}
            {"t": 1.25, "type": "keyup", "key": "Return"}
            """));
        StartAt(LogoIndex);

        // The instance can be missing between two scenes, hence the null-conditional access while
        // polling.
        Assert.True(Host.RunUntil(() => SceneSystem.instance?.sceneType == SceneTypes.Game, 2f));
        Host.Step(1);
        var expected = SceneSystem.GameSceneIndexFor(stored ?? 1, SceneManager.sceneCountInBuildSettings, SceneManager.IsPlayedOnce);
        Assert.Equal([LoadingIndex, expected], LoadedIndices);
        if (stored == null) Assert.Equal("Tutorial", SceneManager.activeScene!.name);
        Assert.Equal([$"Start Level_{stored ?? 1:D3}"], Progressions());
    }

    [Fact]
    public void The_logos_second_has_no_scenery_to_draw_and_the_title_brings_the_village()
    {
        StartAt(LogoIndex);
        Host.RunFor(0.9f);
        // No renderer may exist during the wait, so the village has to be made when the title
        // opens and not with the scene.
        Assert.Empty(Host.Renderers);
        Assert.True(UIManager.instance!.logoCanvas!.activeInHierarchy);

        Assert.True(Host.RunUntil(() => Title.isOpen, 0.2f));
        Host.Step(1);
        Assert.NotEmpty(Host.Renderers);
        Assert.False(UIManager.instance.logoCanvas.activeInHierarchy);
        Assert.True(Title.panel!.activeInHierarchy);
    }

    [Fact]
    public void The_gamepads_south_button_presses_play()
    {
        var pad = new PadBackend();
        Host.SetInputBackend(pad);
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));

        pad.Tap(GamepadButton.South);
        Host.Step(2);

        Assert.Equal(TutorialIndex, SceneManager.activeSceneBuildIndex);
    }

    [Fact]
    public void The_built_in_player_presses_play_and_reaches_the_first_level()
    {
        var player = new AutoPlayer();
        Host.SetInputBackend(player);
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));
        // Unscaled time keeps the measurement independent of any change to the time scale.
        var opened = Time.unscaledTime;

        Assert.True(Host.RunUntil(() => SceneManager.activeSceneBuildIndex == TutorialIndex, 1f), "the tutorial within a second of the title");
        // This is the tight limit; the one second above is just how long the wait may last before
        // it gives up.
        Assert.InRange(Time.unscaledTime - opened, 0f, 0.2f);
        Assert.Equal([LoadingIndex, TutorialIndex], LoadedIndices);
    }

    [Fact]
    public void Settings_switch_the_sound_that_the_pause_menu_shows_and_close_back_to_the_title()
    {
        var pad = new PadBackend();
        Host.SetInputBackend(pad);
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));

        ButtonNamed(Title.panel!, "SettingsButton").Click();
        Host.Step(1);
        Assert.True(Title.settingsPanel!.activeSelf);
        Assert.Equal("Sound: On", Title.soundLabel!.text);
        // The pad lands on the first switch of the card, not on Play under it.
        pad.Tap(GamepadButton.South);
        Assert.False(Sound.effectsOn);
        Assert.Equal("Sound: Off", Title.soundLabel.text);
        // The default of 1 means a key that was never written would fail, so the switch must have
        // stored its 0.
        Assert.Equal(0, Prefs.GetInt(AudioSettings.SoundKey, 1));
        // An empty list shows that the button press did not reach Play behind the card.
        Assert.Empty(LoadedIndices);

        // East closes the card alone; the title under it stays open and Play must still work.
        pad.Tap(GamepadButton.East);
        Assert.False(Title.settingsPanel.activeSelf);
        Assert.True(Title.isOpen);

        Assert.True(PressPlay());
        Assert.True(Host.RunUntil(() => SceneSystem.instance?.sceneType == SceneTypes.Game, 0.5f));
        Host.Step(1);
        PauseMenu.instance!.Pause();
        // The pause menu belongs to a later scene, so it can know of the switch only through the
        // shared setting; music was not touched and stays on.
        Assert.Equal("Sound: Off", PauseMenu.instance.soundLabel!.text);
        Assert.Equal("Music: On", PauseMenu.instance.musicLabel!.text);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit_and_loads_nothing()
    {
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));

        ButtonNamed(Title.panel!, "QuitButton").Click();
        Host.Step(1);

        // Quitting just raises a flag under the test host, so the run goes on and can be checked.
        Assert.True(Application.QuitRequested);
        Assert.Empty(LoadedIndices);
    }

    [Fact]
    public void A_second_press_of_play_before_the_load_asks_for_no_second_load()
    {
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));

        // Both clicks fall in one frame, before the host steps and the first load can happen; a
        // doubled request would show as an extra index.
        Title.playButton!.Click();
        Title.playButton.Click();
        Host.Step(3);

        Assert.Equal([LoadingIndex, TutorialIndex], LoadedIndices);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 400)]
    public void At_any_window_shape_the_name_and_buttons_lie_whole_in_the_window_and_clear_of_each_other(int width, int height)
    {
        // Set before the scene starts, so the title is laid out for this size from the beginning.
        Host.SetScreenSize(width, height);
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));
        // Past the panel's pop, which grows the buttons from smaller.
        Host.RunFor(0.5f);
        Host.CollectUI();

        var parts = new[] { "Title", "Tagline", "PlayButton", "SettingsButton", "QuitButton" }
            .Select(n => (n, rect: Title.panel!.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == n).worldRect)).ToList();
        foreach (var (n, r) in parts)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{n} at {r} leaves the {width} x {height} window");
        // The ordinal comparison takes each pair once and skips a part against itself: five parts
        // give ten pairs. Two rectangles overlap when they cross on both axes, and the strict
        // signs let edges touch.
        foreach (var (a, ra) in parts)
            foreach (var (b, rb) in parts)
                if (string.CompareOrdinal(a, b) < 0)
                    Assert.False(ra.xMin < rb.xMax && rb.xMin < ra.xMax && ra.yMin < rb.yMax && rb.yMin < ra.yMax, $"{a} {ra} overlaps {b} {rb}");
        // On a wide window the buttons stand aside, leaving the middle to the village.
        var play = parts.Single(p => p.n == "PlayButton").rect;
        // At 1280 wide the left edge of Play must lie beyond 640. A square window counts as
        // narrow: at 400 wide the centre must lie between 199 and 201.
        if (width > height) Assert.True(play.xMin > width / 2f, $"Play at {play} on a wide window");
        else Assert.InRange(play.center.X, width / 2f - 1f, width / 2f + 1f);
    }

    [Fact]
    public void Turning_the_window_while_the_title_shows_moves_the_buttons_with_it()
    {
        Host.SetScreenSize(1280, 720);
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));
        Host.RunFor(0.5f);
        // Held across the resizes, so it is the same button that has to move.
        var rect = Title.playButton!.GetComponent<RectTransform>()!;

        // Goes from wide to tall, back to wide, then to another wide size, which covers the turn
        // in both directions.
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (960, 540) })
        {
            Host.SetScreenSize(width, height);
            // The title gets one frame to notice the new size before the rectangles are collected.
            Host.Step(1);
            Host.CollectUI();
            var play = rect.worldRect;
            if (width > height) Assert.True(play.xMin > width / 2f, $"Play at {play} in {width} x {height}");
            else Assert.InRange(play.center.X, width / 2f - 1f, width / 2f + 1f);
            Assert.True(play.yMin >= 0 && play.yMax <= height, $"Play at {play} in {width} x {height}");
        }
    }

    [Fact]
    public void A_game_scene_started_on_its_own_has_no_title_screen()
    {
        StartAt(MeadowIndex);
        Host.Step(2);

        Assert.Null(TitleScreen.instance);
        Assert.True(UIManager.instance!.inGameCanvas!.activeInHierarchy);
    }
}
