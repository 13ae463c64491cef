/*
 * Checks what SDKManager sends to analytics and the log when levels start and end, and how hiding
 * the game pauses it. Most tests open a game scene directly, let it raise its start event, then
 * raise further events or press buttons and compare the whole list of progressions in order. The
 * level in a report comes from the stored preference and not from the scene that is open, so tests
 * store it before StartAt. Handlers added to the static EventManager must be removed again.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class SdkBridgeTests : BuildFlowTestBase
{
    /// <summary>
    /// Three digits is a minimum width and not a cut: 7 is padded to 007, while 1234 keeps its four
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_001")]
    [InlineData(7, "Level_007")]
    [InlineData(42, "Level_042")]
    [InlineData(1000, "Level_1000")]
    [InlineData(1234, "Level_1234")]
    public void Level_names_have_at_least_three_digits(int level, string expected) =>
        Assert.Equal(expected, SDKManager.LevelName(level));

    /// <summary>
    /// Zero and negative levels are reported as level 1, and 1000 is reported as it stands although
    /// the build has far fewer scenes.
    /// </summary>
    [Theory]
    [InlineData(7, "Level_007")]
    [InlineData(1000, "Level_1000")]
    [InlineData(-5, "Level_001")]
    [InlineData(0, "Level_001")]
    public void A_game_scene_reports_the_unwrapped_stored_level(int level, string expected)
    {
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        // The same scene is opened for every case, so a name that follows the case can come only
        // from the store.
        StartAt(MeadowIndex);
        Host.Step(1);

        Assert.Equal(["Start " + expected], Progressions());
        Assert.True(Logs.Contains("Event Debug Level Start " + expected));
    }

    [Fact]
    public void Restarting_the_level_sends_the_start_event_again()
    {
        StartAt(MeadowIndex);
        Host.Step(1);

        SceneManager.LoadScene(SceneManager.activeSceneBuildIndex);
        // Leaves frames for both the reload and the start event of the reloaded scene.
        Host.Step(2);

        Assert.Equal(["Start Level_001", "Start Level_001"], Progressions());
    }

    [Fact]
    public void Hiding_the_game_pauses_it_and_the_logo_wait_with_it_and_showing_resumes()
    {
        StartAt(LogoIndex);
        Host.Step(1);
        // Half speed differs from both values checked below: hiding sets 0, and showing sets 1
        // instead of bringing back 0.5.
        Time.timeScale = 0.5f;

        Host.NotifyHidden(true);
        Assert.Equal(0f, Time.timeScale);
        // Three hidden seconds would be enough for the title to open three times over if the
        // logo's wait did not stop too.
        Host.RunFor(3f);
        Assert.Equal(LogoIndex, SceneManager.activeSceneBuildIndex);

        Assert.False(TitleScreen.instance!.isOpen);

        Host.NotifyHidden(false);
        Assert.Equal(1f, Time.timeScale);
        // Just one frame of the wait had passed before hiding, so nearly the full second is still
        // to run.
        Assert.True(PressPlay(1.1f));
        Assert.True(Host.RunUntil(() => SceneManager.activeSceneBuildIndex == TutorialIndex, 0.2f));
    }

    [Fact]
    public void A_game_scene_started_on_its_own_sets_up_the_social_service_and_its_pause()
    {
        StartAt(MeadowIndex);
        Host.Step(2);
        Assert.True(Social.isInitialized);
        // One activation here, against three on the way from the logo, since a single scene has
        // started.
        Assert.Equal(1, Social.ActivationCount);

        Host.NotifyHidden(true);
        Assert.Equal(0f, Time.timeScale);
        Host.NotifyHidden(false);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true, "Complete Level_004", "Event Debug Level Win Level_004")]
    [InlineData(false, "Fail Level_004", "Event Debug Level Fail Level_004")]
    public void The_scene_end_reports_a_win_or_a_failure_by_the_game_state(bool won, string progression, string logLine)
    {
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, 4);
        StartAt(MeadowIndex);
        Host.Step(1);

        // The bridge reads didWin when the scene end is raised, so the flag has to be set first.
        GameManager.instance!.didWin = won;
        EventManager.SceneEndEvent();

        Assert.Equal(["Start Level_004", progression], Progressions());
        Assert.True(Logs.Contains(logLine));
    }

    [Fact]
    public void A_second_bridge_stays_unregistered_but_reports_too()
    {
        // Assigned inside the scene's build callback, which has run by the time LoadScene returns
        // control to the checks.
        SDKManager first = null!, second = null!;
        LoadScene(s =>
        {
            var managers = s.CreateObject("Managers");
            managers.AddComponent<SceneSystem>().sceneType = SceneTypes.Game;
            managers.AddComponent<PreferenceManager>();
            first = managers.AddComponent<SDKManager>();
            second = s.CreateObject("Another bridge").AddComponent<SDKManager>();
        });
        Host.Step(1);

        Assert.Same(first, SDKManager.instance);
        Assert.True(second.isActiveAndEnabled);
        // Both bridges answer the same start event, so one scene start gives two equal reports.
        Assert.Equal(["Start Level_001", "Start Level_001"], Progressions());
    }

    [Fact]
    public void A_disabled_bridge_stops_reporting()
    {
        StartAt(MeadowIndex);
        Host.Step(1);

        SDKManager.instance!.enabled = false;
        // Raised by hand while the bridge is disabled; the list must still hold just the start
        // from the scene's own opening.
        EventManager.SceneStartEvent();

        Assert.Equal(["Start Level_001"], Progressions());
    }

    [Fact]
    public void A_won_level_left_through_the_next_level_button_is_reported_complete_under_its_own_number()
    {
        StartAt(MeadowIndex);
        Host.Step(1);
        // A house site whose last piece is built: the level is won on its next tick.
        var site = SceneManager.activeScene!.CreateObject("FinishedHouse").AddComponent<Trader>();
        site.outputType = OutputType.HousePiece;
        site.isUnlocked = true;
        site.supplyList = [new Supply()];
        // Equal to the number of supplies in the list, so no stage is left to deliver.
        site.currentSupplyLevel = 1;
        site.housePopup = SceneObject.Instantiate(Content.Template("HousePopup"), site.transform);

        var ui = UIManager.instance!;
        // Two seconds leaves room for the tick that wins and the one-second delay before the
        // panel.
        Assert.True(Host.RunUntil(() => ui.winGameParent!.activeInHierarchy, 2f), "the win panel shows");
        Assert.True(GameManager.instance!.didWin);
        ui.nexLevelButton!.onClick.Invoke();
        Host.Step(2);

        // The store reads 2 by the end, yet the win is filed under 1, so the end report has to go
        // out before the level number is raised.
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], Progressions());
        Assert.True(Logs.Contains("Event Debug Level Win Level_001"));
        Assert.Equal(2, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
    }

    [Fact]
    public void A_scene_end_report_that_fails_still_lets_the_next_level_load()
    {
        StartAt(MeadowIndex);
        Host.Step(1);
        // A named local function, so that the same handler can be removed in the finally block.
        void Broken() => throw new InvalidOperationException("report failed");
        EventManager.OnSceneEnd += Broken;
        try
        {
            UIManager.instance!.NextLevel();
            Host.Step(2);
        }
        finally
        {
            EventManager.OnSceneEnd -= Broken;
        }

        Assert.Equal(2, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        // Compares just the start events; the end of level 1 is outside what this test settles.
        Assert.Equal(["Start Level_001", "Start Level_002"], Progressions().Where(p => p.StartsWith("Start", StringComparison.Ordinal)));
        // The exception does not reach the caller of NextLevel, but its message must turn up in
        // the log.
        Assert.True(Logs.Contains("report failed"));
    }
}
