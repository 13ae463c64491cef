using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Game.Tests.Feel;

namespace Game.Tests.Flow;

public sealed class TitleScreenTests : BuildFlowTestBase
{
    private static TitleScreen Title => TitleScreen.instance!;

    private static Button ButtonNamed(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Enter_on_the_title_goes_on_through_loading_to_the_scene_of_the_stored_level(int? stored)
    {
        if (stored is { } level) Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 1.2, "type": "keydown", "key": "Return"}
            {"t": 1.25, "type": "keyup", "key": "Return"}
            """));
        StartAt(LogoIndex);

        Assert.True(Host.RunUntil(() => SceneSystem.instance?.sceneType == SceneTypes.Game, 2f));
        Host.Step(1);
        var expected = SceneSystem.GameSceneIndexFor(stored ?? 1, SceneManager.sceneCountInBuildSettings, SceneManager.IsPlayedOnce);
        Assert.Equal([LoadingIndex, expected], LoadedIndices);
        if (stored == null) Assert.Equal("Tutorial", SceneManager.activeScene!.name);
        Assert.Equal([$"Start Level_{stored ?? 1:D3}"], Progressions());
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
        var opened = Time.unscaledTime;

        Assert.True(Host.RunUntil(() => SceneManager.activeSceneBuildIndex == TutorialIndex, 1f), "the tutorial within a second of the title");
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
        Assert.Equal(0, Prefs.GetInt(AudioSettings.SoundKey, 1));
        Assert.Empty(LoadedIndices);

        pad.Tap(GamepadButton.East);
        Assert.False(Title.settingsPanel.activeSelf);
        Assert.True(Title.isOpen);

        Assert.True(PressPlay());
        Assert.True(Host.RunUntil(() => SceneSystem.instance?.sceneType == SceneTypes.Game, 0.5f));
        Host.Step(1);
        PauseMenu.instance!.Pause();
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

        Assert.True(Application.QuitRequested);
        Assert.Empty(LoadedIndices);
    }

    [Fact]
    public void A_second_press_of_play_before_the_load_asks_for_no_second_load()
    {
        StartAt(LogoIndex);
        Assert.True(Host.RunUntil(() => Title.isOpen, 1.1f));

        Title.playButton!.Click();
        Title.playButton.Click();
        Host.Step(3);

        Assert.Equal([LoadingIndex, TutorialIndex], LoadedIndices);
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
