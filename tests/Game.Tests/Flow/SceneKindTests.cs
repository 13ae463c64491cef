/*
 * Builds small scene lists in code to check how SceneSystem acts on its kind and on the
 * single-scene setting, apart from the real scenes. Managed makes a scene with just the manager
 * components; a test puts several in a build list, loads one by index and lets the managers move
 * on by themselves. The stored level and the build list have to be set before that load.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>What a scene's kind and a single-scene game make of the stored level, in builds made in code.</summary>
public sealed class SceneKindTests : BuildFlowTestBase
{
    private static SceneDefinition Managed(string name, SceneTypes kind, bool singleSceneGame = false) => new(name, scene =>
    {
        var managers = scene.CreateObject("Managers");
        var system = managers.AddComponent<SceneSystem>();
        system.sceneType = kind;
        system.singleSceneGame = singleSceneGame;
        managers.AddComponent<PreferenceManager>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<SDKManager>();
    });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void A_single_scene_game_plays_every_stored_level_in_its_first_game_scene_under_that_levels_name(int level)
    {
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        // Two more game scenes follow the first, so a stored level that moved the choice along
        // would land on index 3 or 4 and fail the test.
        Host.SetBuildList([
            Managed("Logo", SceneTypes.Logo, true),
            Managed("Loading", SceneTypes.Loading, true),
            Managed("Only", SceneTypes.Game, true),
            Managed("Other", SceneTypes.Game, true),
            Managed("Spare", SceneTypes.Game, true),
        ]);
        // The run begins at the loading scene and so skips the logo, where the normal flow
        // initialises analytics.
        Analytics.Initialize();
        Host.LoadSceneNow(1);
        Host.Step(3);

        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        Assert.Equal([$"Start {SDKManager.LevelName(level)}"], Progressions());
        Assert.Equal(level, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
    }

    [Fact]
    public void A_scene_of_no_kind_loads_nothing_and_raises_no_scene_start()
    {
        var loads = 0;
        var starts = 0;
        void CountStart() => starts++;
        Host.SetBuildList([Managed("Kit", SceneTypes.None), Managed("Loading", SceneTypes.Loading), Managed("Level", SceneTypes.Game), Managed("Spare", SceneTypes.None)]);
        SceneManager.sceneLoaded += _ => loads++;
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // outlive this test.
        EventManager.OnSceneStart += CountStart;
        try
        {
            Host.LoadSceneNow(0);
            // Drops the load made by the test itself, leaving loads the scene asks for.
            loads = 0;
            // Well past the one second after which a logo scene would act.
            Host.RunFor(3f);
        }
        finally { EventManager.OnSceneStart -= CountStart; }

        Assert.Equal(0, SceneManager.activeSceneBuildIndex);
        Assert.Equal(0, loads);
        Assert.Equal(0, starts);
        Assert.Empty(Progressions());
    }
}
