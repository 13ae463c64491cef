/*
 * Checks that Helpers maps an element on a screen-space canvas to the centre of its own rectangle,
 * using the element's world corners as the reference.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.Utils;

namespace Game.Tests.Util;

public sealed class HelpersTests : GameTestBase
{
    [Fact]
    public void A_screen_canvas_element_maps_to_its_own_pixel_point()
    {
        RectTransform element = null!;
        LoadScene(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpace;
            var go = s.CreateObject("Badge");
            go.transform.SetParent(canvas.transform, false);
            element = go.AddComponent<RectTransform>();
            element.anchoredPosition = new Vector2(100f, 50f);
            element.sizeDelta = new Vector2(40f, 40f);
        });
        Host.Step(1);

        var world = Helpers.GetWorldPositionOfCanvasElement(element);

        var corners = new Vector3[4];
        element.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre.
        var centre = (corners[0] + corners[2]) / 2f;
        Assert.Equal(new Vector2(centre.X, centre.Y), world);
        // Rules out a match in which both sides are merely zero.
        Assert.NotEqual(Vector2.Zero, world);
    }
}
