using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>
/// A build of four scenes (logo, loading, one game scene, showcase) started in its game scene: the
/// scene's managers and the UI template, on a phone-sized screen, without a level file.
/// </summary>
internal static class OneGameSceneBuild
{
    /// <summary>Loads the game scene and runs its first frame; with the analytics bridge its managers hold the SDK manager and analytics is up.</summary>
    public static UIManager Load(bool withAnalyticsBridge = false)
    {
        Host.SetScreenSize(1080, 1920);
        Host.SetBuildList([
            new SceneDefinition("Logo", _ => { }),
            new SceneDefinition("Loading", _ => { }),
            new SceneDefinition("Game", scene =>
            {
                var managers = scene.CreateObject("Managers");
                managers.AddComponent<SceneSystem>().sceneType = SceneTypes.Game;
                managers.AddComponent<PreferenceManager>();
                managers.AddComponent<GameManager>();
                if (withAnalyticsBridge) managers.AddComponent<SDKManager>();
                scene.CreateObject("UI").AddComponent<UIInstaller>();
            }),
            new SceneDefinition("Showcase", _ => { }),
        ]);
        if (withAnalyticsBridge) Analytics.Initialize();
        Host.LoadSceneNow(2);
        Host.Step(1);
        return UIManager.instance!;
    }

    /// <summary>Puts the UI template into its scene as the scene wakes, as a scene file would.</summary>
    private sealed class UIInstaller : Behaviour
    {
        protected override void Awake() => SceneObject.Instantiate(Content.Template("GameUI"));
    }
}
