using Hearthwood.Engine;

namespace ZarnGames.Utils;

/// <summary>Conversions for interface elements.</summary>
public static class Helpers
{
    /// <summary>
    /// The x and y of the world point on the element's plane under the element's own screen
    /// position, as the main camera sees it. A failed conversion gives (0, 0).
    /// </summary>
    public static Vector2 GetWorldPositionOfCanvasElement(RectTransform element)
    {
        var position = element.transform.position;
        RectTransformUtility.ScreenPointToWorldPointInRectangle(element, new Vector2(position.X, position.Y), Camera.main, out var world);
        return new Vector2(world.X, world.Y);
    }
}
