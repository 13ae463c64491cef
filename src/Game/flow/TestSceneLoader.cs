using Hearthwood.Engine;

/// <summary>Steps through the build list one scene at a time; survives scene loads.</summary>
public class TestSceneLoader : PersistentSingleton<TestSceneLoader>
{
    /// <summary>Loads the scene after the active one; there is no wrap-around.</summary>
    public void LoadNextScene() => SceneManager.LoadScene(SceneManager.activeSceneBuildIndex + 1);
}
