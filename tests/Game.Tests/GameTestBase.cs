using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;

namespace Game.Tests;

/// <summary>A fresh engine that knows the game's types, with helpers for content-driven tests.</summary>
public abstract class GameTestBase : FreshEngineTest
{
    protected GameTestBase() => Host.RegisterContentAssembly(typeof(PlayerManager).Assembly);

    /// <summary>Copies a content template into the active scene.</summary>
    protected static SceneObject Spawn(string template, Vector3 position, float yaw = 0f) =>
        SceneObject.Instantiate(Content.Template(template), position, Mathf.Euler(0, yaw, 0));

    protected static Scene LoadScene(Action<Scene> build) => LoadScenes(("Test", build));
}
