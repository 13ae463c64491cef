/// <summary>The kind of a scene in the build list.</summary>
public enum SceneTypes
{
    None = 0,
    Logo = 1,
    Loading = 2,
    Game = 3,
}
