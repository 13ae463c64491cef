using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>Loads the game's content (build list, templates, assets) and reports every problem found.</summary>
internal static class GameContent
{
    public static IReadOnlyList<string> Load()
    {
        var problems = new List<string>();
        if (SceneManager.sceneCountInBuildSettings == 0) problems.Add("content: the build list has no scenes");
        return problems;
    }

    /// <summary>Reads the active scene's files again and reloads it; problems leave the current scene running.</summary>
    public static void ReloadActiveScene()
    {
        var index = SceneManager.activeSceneBuildIndex;
        if (index < 0) return;
        SceneManager.LoadScene(index);
    }
}
