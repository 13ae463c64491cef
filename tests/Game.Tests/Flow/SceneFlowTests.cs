/*
 * Runs the real build list from its first scene and checks the order in which scenes load and what
 * gets reported on the way. A test picks a scene with StartAt, moves time on through Host, then
 * reads SceneManager, the recorded loads and the analytics lines. Platform and stored level are
 * shared state that the scenes read as they start, so a test sets them before StartAt. BuildScenes
 * feeds the last theory from the build list itself, so a scene added to the build is tested too.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class SceneFlowTests : BuildFlowTestBase
{
    [Fact]
    public void The_logo_gives_way_to_the_title_after_one_second_and_play_goes_on_through_loading_to_the_first_level()
    {
        StartAt(LogoIndex);

        // Stops 0.05 s short of the second; the next wait may run to about 1.05 s, and the range
        // on Time.time then pins the opening to 1 to 1.03 s.
        Host.RunFor(0.95f);
        Assert.False(TitleScreen.instance!.isOpen);
        Assert.True(Host.RunUntil(() => TitleScreen.instance!.isOpen, 0.1f));
        Assert.InRange(Time.time, 1f, 1.03f);
        // The title waits for Play however long it takes.
        Host.RunFor(5f);
        Assert.Equal(LogoIndex, SceneManager.activeSceneBuildIndex);
        // The scene that StartAt opened is not in LoadedIndices, so the list stays empty until
        // Play is pressed.
        Assert.Empty(LoadedIndices);
        Assert.True(PressPlay());
        Host.Step(3);

        Assert.Equal([LoadingIndex, TutorialIndex], LoadedIndices);
        Assert.Equal(TutorialIndex, SceneManager.activeSceneBuildIndex);
        Assert.Equal(SceneTypes.Game, SceneSystem.instance!.sceneType);
        // Nothing reported from the logo or the loading scene; one start once the first level began.
        Assert.Equal([0, 0], ProgressionsAtLoad);
        Assert.Equal(["Start Level_001"], Progressions());
        Assert.True(Logs.Contains("Event Debug Level Start Level_001"));
    }

    [Fact]
    public void Analytics_starts_in_the_logo_scene_with_the_build_version_and_social_activates_in_each_later_scene()
    {
        StartAt(LogoIndex);
        Assert.True(PressPlay());
        Host.RunUntil(() => SceneManager.activeSceneBuildIndex == TutorialIndex, 2f);
        Host.Step(1);

        // Two is the count on the default platform; the iPhone test below expects one.
        Assert.Equal(2, AnalyticsInitialisations());
        Assert.All(AnalyticsLines(), line => Assert.Equal("1.6", line.GetProperty("build").GetString()));
        // Once when its initialisation completed in the logo scene, then at the loading and the first level's scene.
        Assert.Equal(3, Social.ActivationCount);
        Assert.Empty(Logs.Messages(LogLevel.Warning));
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void On_the_iphone_analytics_is_initialised_once()
    {
        // Must come before StartAt, because analytics is initialised while the logo scene runs.
        Host.SetPlatform(RuntimePlatform.IPhonePlayer);
        StartAt(LogoIndex);
        Host.Step(1);

        Assert.Equal(1, AnalyticsInitialisations());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    public void A_stored_level_names_the_start_event_and_the_wrap_picks_its_scene(int level)
    {
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        StartAt(LogoIndex);
        Assert.True(PressPlay());
        Host.RunUntil(() => Progressions().Count > 0, 2f);

        // Three scenes of the build are not levels: logo, loading and showcase. In a build of 8
        // scenes, levels 1 to 5 would be the first pass and level 6 the first to wrap.
        var expectedScene = SceneSystem.GameSceneIndexFor(level, SceneManager.sceneCountInBuildSettings, SceneManager.IsPlayedOnce);
        Assert.Equal(expectedScene, SceneManager.activeSceneBuildIndex);
        // Past the first pass the tutorial, played once, is not chosen again.
        if (level > SceneManager.sceneCountInBuildSettings - 3) Assert.NotEqual("Tutorial", SceneManager.activeScene!.name);
        Assert.NotEqual(SceneManager.sceneCountInBuildSettings - 1, SceneManager.activeSceneBuildIndex);
        // The event carries the stored number, not the wrapped one: 5 gives Level_005 and 12 gives
        // Level_012.
        Assert.Equal([$"Start Level_{level:D3}"], Progressions());
        Assert.Equal(level, Prefs.GetInt(PreferenceManager.CurrentLevelKey));
    }

    [Fact]
    public void The_build_ends_with_the_showcase_after_the_game_scenes()
    {
        var build = Host.LoadBuildList();

        Assert.Equal("Logo", build[LogoIndex].Name);
        Assert.Equal("Loading", build[LoadingIndex].Name);
        Assert.Equal("Tutorial", build[TutorialIndex].Name);
        Assert.Equal("Meadow", build[MeadowIndex].Name);
        Assert.Equal("Showcase", build[^1].Name);
    }

    /// <summary>The logo, the loading scene, a game scene per level, and the showcase last.</summary>
    public static TheoryData<int, SceneTypes> BuildScenes()
    {
        var count = Host.LoadBuildList().Count;
        var data = new TheoryData<int, SceneTypes> { { 0, SceneTypes.Logo }, { 1, SceneTypes.Loading } };
        // Stops before the last index: with 8 scenes, 2 to 6 are game scenes and 7 is the
        // showcase, which has no kind.
        for (var i = 2; i < count - 1; i++) data.Add(i, SceneTypes.Game);
        data.Add(count - 1, SceneTypes.None);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Every_scene_of_the_build_loads_and_runs_without_problems(int buildIndex, SceneTypes kind)
    {
        StartAt(buildIndex);

        // Checked before any step, since the loading scene moves on after its first frame and the
        // instance would then belong to the next scene.
        Assert.Equal(kind, SceneSystem.instance!.sceneType);
        Host.Step(3);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }
}
