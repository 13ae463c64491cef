/*
 * Drives the pause menu through scripted taps and keys on the play scene and checks the panels,
 * the time scale and the scene loads that follow. Script times count from the start of the run, so
 * each RunFor is chosen to stop between two scripted events and the asserts look at the state in
 * that gap. The last two tests leave that pattern in part: one calls the hide callback directly,
 * the other resets the host to imitate a new process.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class PauseMenuTests : GameTestBase
{
    // On the 1080 x 1920 test window one UI unit is one pixel.
    private static readonly Vector2 PauseButton = new(1080 - 40 - 75, 1920 - 50 - 75);
    /// <summary>
    /// The menu buttons are offsets from the screen centre (540, 960) with y growing upward, so
    /// Resume sits at y 1160 and Music at y 710.
    /// </summary>
    private static readonly Vector2 ResumeButton = new(540, 960 + 200);
    private static readonly Vector2 RestartButton = new(540, 960 + 50);
    private static readonly Vector2 SoundButton = new(540, 960 - 100);
    private static readonly Vector2 MusicButton = new(540, 960 - 250);
    /// <summary>
    /// This point and KeepPlaying lie 20 and 50 pixels below the sound and music buttons, so they
    /// mean the question's answers only while the confirm panel is open.
    /// </summary>
    private static readonly Vector2 ConfirmRestart = new(540, 960 - 120);
    private static readonly Vector2 KeepPlaying = new(540, 960 - 300);

    /// <summary>
    /// Returns one JSON line with its line break, so that calls can be joined into a script;
    /// Tap(0.5f, ResumeButton) taps x 540, y 1160 half a second in.
    /// </summary>
    private static string Tap(float t, Vector2 at) => $"{{\"t\": {t}, \"type\": \"tap\", \"x\": {at.X}, \"y\": {at.Y}}}\n";

    [Fact]
    public void Esc_stops_game_time_and_the_character_until_resume_and_then_both_run_again()
    {
        var play = PlayScene.Load();
        var player = play.movement.transform;
        // W goes down at 0.3 s, while the game is paused, and is never released, so the walk after
        // resuming proves that a key held through the pause still counts.
        Host.SetInputBackend(Host.ParseInputScript(
            "{\"t\": 0.1, \"type\": \"keydown\", \"key\": \"Escape\"}\n" +
            "{\"t\": 0.15, \"type\": \"keyup\", \"key\": \"Escape\"}\n" +
            "{\"t\": 0.3, \"type\": \"keydown\", \"key\": \"W\"}\n" +
            Tap(1.5f, ResumeButton)));
        Host.RunFor(0.2f);
        Assert.True(PauseMenu.isPaused);
        Assert.True(PauseMenu.instance!.panel!.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);

        var frozenAt = Time.time;
        var standing = player.position;
        // RunFor follows the host's clock, which goes on while Time.time stands still; this stops
        // at 1.2 s, before the resume tap at 1.5 s.
        Host.RunFor(1f);
        Assert.Equal(frozenAt, Time.time);
        Assert.Equal(standing, player.position);

        Host.RunFor(0.5f);
        Assert.False(PauseMenu.isPaused);
        Assert.False(PauseMenu.instance!.panel!.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Host.RunFor(0.5f);
        // The tap at 1.5 s and the end at 2.2 s leave up to about 0.7 s of game time, so 0.4
        // allows for some frames of delay.
        Assert.True(Time.time > frozenAt + 0.4f, $"game time runs again: {Time.time} after {frozenAt}");
        Assert.True(player.position.Z > standing.Z + 1f, $"the held W walks once resumed, at {player.position}");
    }

    [Fact]
    public void The_pause_button_opens_the_menu_and_esc_closes_it()
    {
        PlayScene.Load();
        Host.SetInputBackend(Host.ParseInputScript(Tap(0.1f, PauseButton) +
            "{\"t\": 0.5, \"type\": \"keydown\", \"key\": \"Escape\"}\n"));
        Host.RunFor(0.3f);
        Assert.True(PauseMenu.isPaused);
        Host.RunFor(0.3f);
        Assert.False(PauseMenu.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Restart_asks_first_keep_playing_stays_and_confirming_reloads_running()
    {
        var play = PlayScene.Load();
        var loads = 0;
        // Subscribed after the first load, so only reloads caused by the menu are counted.
        SceneManager.sceneLoaded += _ => loads++;
        Host.SetInputBackend(Host.ParseInputScript(Tap(0.1f, PauseButton) + Tap(0.3f, RestartButton) + Tap(0.5f, KeepPlaying)
            + Tap(0.7f, RestartButton) + Tap(0.9f, ConfirmRestart)));
        Host.RunFor(0.4f);
        Assert.True(PauseMenu.instance!.confirmPanel!.activeInHierarchy);
        // Stops at 0.6 s, after Keep playing at 0.5 s: the question is gone but the menu behind it
        // still holds the pause.
        Host.RunFor(0.2f);
        Assert.False(PauseMenu.instance!.confirmPanel!.activeInHierarchy);
        Assert.True(PauseMenu.isPaused);
        Assert.Equal(0, loads);
        Host.RunFor(0.4f);
        Assert.Equal(1, loads);
        Assert.False(PauseMenu.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_top_restart_button_asks_over_a_stopped_game_and_keep_playing_goes_straight_back()
    {
        PlayScene.Load();
        var loads = 0;
        SceneManager.sceneLoaded += _ => loads++;
        var topRestart = new Vector2(40 + 75, 1920 - 50 - 75);
        Host.SetInputBackend(Host.ParseInputScript(Tap(0.1f, topRestart) + Tap(0.5f, KeepPlaying) + Tap(0.7f, topRestart) + Tap(0.9f, ConfirmRestart)));
        Host.RunFor(0.3f);
        var menu = PauseMenu.instance!;
        Assert.True(menu.confirmPanel!.activeInHierarchy);
        Assert.True(PauseMenu.isPaused);
        Assert.Equal(0f, Time.timeScale);
        // The question covers the whole menu card behind it, its buttons too.
        var card = menu.confirmPanel.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.worldRect;
        var behind = menu.panel!.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.worldRect;
        Assert.True(card.xMin <= behind.xMin && card.yMin <= behind.yMin && card.xMax >= behind.xMax && card.yMax >= behind.yMax, $"{card} over {behind}");

        Host.RunFor(0.3f);
        // Here no menu was open before the question, so Keep playing resumes the game at once
        // instead of returning to the menu.
        Assert.False(PauseMenu.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, loads);
        Host.RunFor(0.4f);
        Assert.Equal(1, loads);
        Assert.False(PauseMenu.isPaused);
    }

    [Fact]
    public void Coming_back_from_hiding_keeps_a_paused_game_paused()
    {
        var play = PlayScene.Load();
        play.ui.gameObject.AddComponent<SDKManager>();
        Host.Step(1);
        PauseMenu.instance!.Pause();
        var sdk = SceneObject.FindObjectOfType<SDKManager>()!;
        // The pair plays hiding and coming back; the return must not set the time scale to 1 while
        // the menu still holds the pause.
        sdk.OnHideApp(false);
        sdk.OnHideApp(true);
        Assert.Equal(0f, Time.timeScale);
        PauseMenu.instance!.Resume();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_sound_and_music_switches_survive_a_restart_through_the_preference_store()
    {
        PlayScene.Load();
        Assert.True(Sound.effectsOn);
        Assert.True(Sound.musicOn);
        Assert.Equal(GameCues.MeadowMusic, Sound.music);
        Host.SetInputBackend(Host.ParseInputScript(Tap(0.1f, PauseButton) + Tap(0.3f, SoundButton) + Tap(0.5f, MusicButton)));
        Host.RunFor(0.7f);
        Assert.False(Sound.effectsOn);
        Assert.False(Sound.musicOn);
        Assert.Equal("Sound: Off", PauseMenu.instance!.soundLabel!.text);
        Assert.Equal("Music: Off", PauseMenu.instance!.musicLabel!.text);

        // A new process: the engine starts from its defaults and the store is read from disk again.
        Host.Reset();
        // The reset host needs its setup again, and the data path has to be set before ReloadPrefs
        // so that the store is read from the same folder.
        Host.SetDataPath(DataDir);
        Host.ReloadPrefs();
        Host.RegisterContentAssembly(typeof(PlayerManager).Assembly);
        // Effects are on because the reset engine has its defaults; the stored Off values take
        // effect only when the play scene loads.
        Assert.True(Sound.effectsOn);
        PlayScene.Load();
        Assert.False(Sound.effectsOn);
        Assert.False(Sound.musicOn);
        Assert.False(Sound.MusicAudible);
        Assert.Equal("Sound: Off", PauseMenu.instance!.soundLabel!.text);
    }
}
