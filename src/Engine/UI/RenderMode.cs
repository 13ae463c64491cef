namespace Hearthwood.Engine;

/// <summary>How a canvas is placed: over the screen in pixels, or as a panel in the scene.</summary>
public enum RenderMode
{
    ScreenSpace,
    WorldSpace,
}
