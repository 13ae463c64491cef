namespace Hearthwood.Engine;

/// <summary>An entry of the build list: a name and what fills a fresh scene with its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build, bool playedOnce = false)
    {
        Name = name;
        Build = build;
        PlayedOnce = playedOnce;
    }

    public string Name { get; }

    /// <summary>Creates the scene's objects; hooks run only after it returns, so a failing build leaves nothing behind.</summary>
    public Action<Scene> Build { get; }

    /// <summary>Marked in the build list as a scene to play only on the first pass (a tutorial); what that means is the game's to decide.</summary>
    public bool PlayedOnce { get; }
}
