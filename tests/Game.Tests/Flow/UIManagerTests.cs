/*
 * Checks UIManager: its references, the canvas shown for each scene kind, the delayed end panels,
 * and the change of level on next and restart. Tests of a single scene use PlayScene, while those
 * that load a further scene need a build list with scenes to go to. The panels wait on scaled game
 * time, so tests advance the host to just before and just after one second. NextLevel and
 * RestartGame replace the scene, so the manager has to be read from UIManager.instance again
 * afterwards.
 */
using System.Reflection;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class UIManagerTests : GameTestBase
{
    [Fact]
    public void Start_fills_every_reference_from_the_tree_and_the_end_panel_buttons_are_bound()
    {
        var ui = PlayScene.Load().ui;
        // Reflection takes in every public instance field, so one added later and left unfilled
        // fails here by name.
        var unset = typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetValue(ui) == null).Select(f => f.Name);
        Assert.Empty(unset);

        Assert.Equal("Level 1", ui.levelNumberText!.text);
        AssertBound(ui.nexLevelButton!, ui, nameof(UIManager.NextLevel));
        AssertBound(ui.loseLevelButton!, ui, nameof(UIManager.RestartGame));
        // Restart in the bar goes to the pause menu, which asks first; the button on the lose
        // panel calls RestartGame directly.
        var ask = Assert.Single(ui.restartButton!.onClick.calls);
        Assert.Same(PauseMenu.instance, ask.target);
        Assert.Equal(nameof(PauseMenu.AskRestartFromBar), ask.method);
        Assert.False(ui.winGameParent!.activeSelf);
        Assert.False(ui.loseGameParent!.activeSelf);
        Assert.True(ui.restartButton!.gameObject.activeInHierarchy);
    }

    private static void AssertBound(Button button, UIManager ui, string method)
    {
        // Single rejects a second binding as well, which would run the action twice per click.
        var call = Assert.Single(button.onClick.calls);
        Assert.Same(ui, call.target);
        Assert.Equal(method, call.method);
    }

    /// <summary>
    /// The loading kind has its own test below, because such a scene leaves after one frame.
    /// </summary>
    [Theory]
    [InlineData(SceneTypes.Logo, true, false, false)]
    [InlineData(SceneTypes.Game, false, false, true)]
    public void The_canvas_of_the_scene_kind_is_the_only_one_shown(SceneTypes kind, bool logo, bool loading, bool inGame)
    {
        var ui = PlayScene.Load(kind, withPlayer: false).ui;
        Assert.Equal((logo, loading, inGame), (ui.logoCanvas!.activeSelf, ui.loadingCanvas!.activeSelf, ui.inGameCanvas!.activeSelf));
    }

    [Fact]
    public void A_loading_scene_shows_only_the_loading_canvas()
    {
        // The loading scene moves on at the end of its first frame; the next scene's build still sees it.
        (bool logo, bool loading, bool inGame)? seen = null;
        Host.SetScreenSize(1080, 1920);
        Host.SetBuildList([
            new SceneDefinition("Logo", _ => { }),
            new SceneDefinition("Loading", scene =>
            {
                var managers = scene.CreateObject("Managers");
                managers.AddComponent<SceneSystem>().sceneType = SceneTypes.Loading;
                managers.AddComponent<PreferenceManager>();
            }),
            new SceneDefinition("Game", _ =>
            {
                // This builder runs while the loading scene's UI is still registered, which is the
                // moment to record its canvases.
                var ui = UIManager.instance!;
                seen = (ui.logoCanvas!.activeSelf, ui.loadingCanvas!.activeSelf, ui.inGameCanvas!.activeSelf);
            }),
            new SceneDefinition("Showcase", _ => { }),
        ]);
        Host.LoadSceneNow(1);
        // The scene built above has managers but no UI, so the template is added before the first
        // frame runs.
        SceneObject.Instantiate(Content.Template("GameUI"));
        Host.Step(1);

        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        // Starts as null, so equality also proves that the game scene's builder ran.
        Assert.Equal((false, true, false), seen);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_registered()
    {
        var first = PlayScene.Load(withPlayer: false).ui;
        var copy = SceneObject.Instantiate(Content.Template("GameUI"));
        // The copy does not take over the registration even before it is removed, which happens by
        // the next step.
        Assert.Same(first, UIManager.instance);
        Host.Step(1);
        Assert.False(copy.IsAlive());
        Assert.Same(first, UIManager.instance);
    }

    [Fact]
    public void The_level_completed_panel_hides_the_input_layer_and_the_stack_then_shows_the_win_panel_after_a_second()
    {
        var play = PlayScene.Load();
        var ui = play.ui;
        var stack = PlayerManager.Instance!.stackPos!.gameObject;
        // The coroutine runs on an object other than the UI, so its life is tied to that caller.
        var caller = SceneManager.activeScene!.CreateObject("HouseSite").AddComponent<RoutineHost>();

        // The part before the first wait runs inside this call, so the hidden layers can be
        // checked without a step.
        caller.StartCoroutine(ui.LevelCompletedPanel());
        Assert.False(ui.nonRestrictedInGameCanvas!.activeSelf);
        Assert.False(play.movement.isInputActive);
        Assert.False(stack.activeSelf);
        Assert.False(ui.winGameParent!.activeSelf);

        Host.RunFor(0.95f);
        Assert.False(ui.winGameParent.activeSelf);
        Assert.False(ui.nonRestrictedInGameCanvas.activeSelf);
        // Brings the total to 1.05 s, just over the delay.
        Host.RunFor(0.1f);
        Assert.True(ui.winGameParent.activeSelf);
        Assert.False(ui.loseGameParent!.activeSelf);
    }

    [Fact]
    public void The_level_completed_panel_stops_with_its_caller_and_waits_while_paused()
    {
        var play = PlayScene.Load();
        var ui = play.ui;
        var caller = SceneManager.activeScene!.CreateObject("Tutorial").AddComponent<RoutineHost>();
        caller.StartCoroutine(ui.LevelCompletedPanel());
        // With the scale at 0 the two seconds that follow do not count towards the delay.
        Time.timeScale = 0f;
        Host.RunFor(2f);
        Assert.False(ui.winGameParent!.activeSelf);
        Time.timeScale = 1f;
        Host.RunFor(0.5f);
        // Destroyed half a second into the wait. The next second would carry it to 1.5 s, so a
        // coroutine that lived on would show the panel.
        SceneObject.Destroy(caller.gameObject);
        Host.RunFor(1f);
        Assert.False(ui.winGameParent.activeSelf);
    }

    [Fact]
    public void The_lose_panel_shows_a_second_after_it_is_asked_for()
    {
        var ui = PlayScene.Load(withPlayer: false).ui;
        // Called as a plain method, so no caller has to run a coroutine for the lose panel.
        ui.RestartGamePanel();
        Host.RunFor(0.95f);
        Assert.False(ui.loseGameParent!.activeSelf);
        Host.RunFor(0.1f);
        Assert.True(ui.loseGameParent.activeSelf);
    }

    [Fact]
    public void Two_next_levels_from_a_fresh_store_leave_level_3_and_index_2()
    {
        OneGameSceneBuild.Load();
        var ui = UIManager.instance!;
        // The first by a tap on the win panel's button, the second by a direct call.
        ui.winGameParent!.SetActive(true);
        // The panel was switched on just now, so the layout is forced before the button's centre
        // is read for the tap.
        Canvas.ForceUpdateCanvases();
        var button = ui.nexLevelButton!.GetComponent<RectTransform>()!.worldRect.center;
        // With two dollar signs the doubled braces insert values and the single ones stay as JSON.
        Host.SetInputBackend(Host.ParseInputScript($$"""{"t": 0.05, "type": "tap", "x": {{button.X}}, "y": {{button.Y}}}"""));
        Assert.True(Host.RunUntil(() => UIManager.instance != ui, 1f), "the tap loads the next level");
        // The build has one game scene, so each next level opens index 2 again while the stored
        // numbers go up.
        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        Assert.Equal(2, Prefs.GetInt("CurrentLevel", 1));
        // LevelIndex counts from 0 and CurrentLevel from 1, so the index stays one below: 2 and 1
        // here, 3 and 2 after the second call.
        Assert.Equal(1, Prefs.GetInt("LevelIndex", 0));

        UIManager.instance!.NextLevel();
        Host.Step(1);
        Assert.Equal(3, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(2, Prefs.GetInt("LevelIndex", 0));
        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
    }

    [Fact]
    public void Restart_reloads_the_scene_and_keeps_the_level()
    {
        Prefs.SetInt("CurrentLevel", 4);
        Prefs.SetInt("LevelIndex", 3);
        OneGameSceneBuild.Load();
        var before = UIManager.instance!;
        var starts = 0;
        // Added after the first load, so the single start counted is that of the reload.
        EventManager.OnSceneStart += CountStart;
        try
        {
            before.RestartGame();
            Host.Step(2);
        }
        finally { EventManager.OnSceneStart -= CountStart; }

        // A dead old manager and a live new one show that the scene was really reloaded, not just
        // reset.
        Assert.False(before.IsAlive());
        Assert.NotNull(UIManager.instance);
        Assert.Equal(1, starts);
        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        Assert.Equal(4, Prefs.GetInt("CurrentLevel", 1));
        Assert.Equal(3, Prefs.GetInt("LevelIndex", 0));

        void CountStart() => starts++;
    }

    /// <summary>
    /// Has no behaviour of its own; it gives a test an object that can own a coroutine and be
    /// destroyed with it.
    /// </summary>
    private sealed class RoutineHost : Behaviour;
}
