using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>Where a kept world popup and a screen rectangle end up against the window and the bars.</summary>
public sealed class ScreenPlacementTests : UIFixture
{
    [Fact]
    public void A_rectangle_caught_between_two_bars_ends_where_pushing_back_and_forth_leaves_it()
    {
        // One pixel per unit; the bars touch, so each push out of one lands in the other.
        Host.SetScreenSize(1080, 1920);
        var hud = MakeCanvas("hud").transform;
        foreach (var (name, y) in new[] { ("upper", 600f), ("lower", 500f) })
        {
            var bar = MakeElement(hud, name, new Vector2(0f, y), new Vector2(1080f, 100f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            bar.gameObject.AddComponent<Image>();
            bar.gameObject.AddComponent<PopupObstacle>().padding = 0f;
        }
        Host.Step(1);

        // Down 30 out of the upper bar, up 50 out of the lower one, and so on: it stays 20 up, on the upper bar.
        Assert.Equal(new Vector2(0f, 20f), ScreenPlacement.ShiftIntoView(new Rect(100f, 580f, 200f, 50f)));
        // Clear of both, nothing moves it.
        Assert.Equal(Vector2.Zero, ScreenPlacement.ShiftIntoView(new Rect(100f, 800f, 200f, 50f)));

        // The bars kept from a view slide a rectangle as the view itself did, after the bars went away.
        var view = ScreenPlacement.GatherScreenView();
        var kept = Enumerable.Range(0, view.obstacleCount).Select(view.Obstacle).ToArray();
        Rect[] rects = [new(100f, 580f, 200f, 50f), new(100f, 800f, 200f, 50f), new(-40f, 1900f, 300f, 80f)];
        var shifts = rects.Select(r => ScreenPlacement.ShiftIntoView(r)).ToArray();
        hud.gameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, ScreenPlacement.ShiftIntoView(new Rect(100f, 580f, 200f, 50f)));
        Assert.Equal(shifts, rects.Select(r => ScreenPlacement.ShiftIntoView(r, view.window, kept)).ToArray());
    }

    [Fact]
    public void Whether_a_rectangle_fits_in_view_is_whether_its_slide_is_under_a_pixel()
    {
        // Bars along the top and bottom and one on the left edge; rectangles at and across every
        // edge of the window, near it by fractions of a pixel and far from it, narrow and too wide.
        var window = new Rect(16f, 16f, 508f, 928f);
        Rect[] bars = [new(0f, 860f, 540f, 100f), new(0f, 0f, 540f, 120f), new(0f, 300f, 60f, 200f)];
        var offsets = new List<float>();
        for (var d = -3f; d <= 3f; d += 0.25f) offsets.Add(d);
        offsets.AddRange([-400f, -60f, -10f, 10f, 60f, 400f]);
        var cases = 0;
        foreach (var size in new[] { new Vector2(40f, 30f), new Vector2(200f, 90f), new Vector2(600f, 50f), new Vector2(60f, 1000f) })
            foreach (var edgeX in new[] { window.xMin, window.xMax - size.X, 200f })
                foreach (var edgeY in new[] { window.yMin, window.yMax - size.Y, 600f, 200f })
                    foreach (var dx in offsets)
                        foreach (var dy in new[] { 0f, offsets[cases++ % offsets.Count] })
                        {
                            var r = new Rect(edgeX + dx, edgeY + dy, size.X, size.Y);
                            var slide = ScreenPlacement.ShiftIntoView(r, window, bars);
                            Assert.True(slide.LengthSquared() < 1f == ScreenPlacement.FitsInView(r, window, bars), $"{r}: slide {slide}");
                        }
    }

    [Fact]
    public void A_hidden_popup_goes_back_to_its_place_in_the_scene_and_slides_again_when_shown()
    {
        Host.SetScreenSize(540, 960);
        var cameraObject = Scene.CreateObject("cam");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var popup = MakeCanvas("popup", mode: RenderMode.WorldSpace);
        popup.keepOnScreen = true;
        var home = new Vector3(4.5f, 0f, 0f);
        popup.transform.position = home;
        popup.transform.localScale = new Vector3(0.01f);
        MakeElement(popup.transform, "panel", Vector2.Zero, new(300f, 100f)).gameObject.AddComponent<Image>();
        Host.Step(1);
        Canvas.PlaceKeptCanvases();
        var slid = (popup.transform.position, popup.screenShift);
        Assert.NotEqual(Vector2.Zero, slid.screenShift);

        popup.gameObject.SetActive(false);
        Assert.Equal(home, popup.transform.position);
        Assert.Equal(Vector2.Zero, popup.screenShift);
        Assert.Equal(default, popup.shownRect);

        popup.gameObject.SetActive(true);
        Host.Step(1);
        Canvas.PlaceKeptCanvases();
        Assert.Equal(slid, (popup.transform.position, popup.screenShift));
    }

    [Fact]
    public void Placing_as_far_as_one_popup_needs_places_it_as_placing_all_would_and_the_rest_wait()
    {
        Host.SetScreenSize(540, 960);
        var cameraObject = Scene.CreateObject("cam");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);

        // Both off the right edge, one over the other: the later one slides clear of the earlier.
        var (earlier, later) = (Popup("earlier", new Vector3(4.5f, 0f, 0f)), Popup("later", new Vector3(4.6f, 0.1f, 0f)));
        Host.Step(1);
        Canvas.PlaceKeptCanvases([later]);
        var partial = (earlier.transform.position, later.transform.position, later.screenShift);
        earlier.gameObject.SetActive(false);
        later.gameObject.SetActive(false);

        var (earlierAgain, laterAgain) = (Popup("earlier again", new Vector3(4.5f, 0f, 0f)), Popup("later again", new Vector3(4.6f, 0.1f, 0f)));
        Host.Step(1);
        Canvas.PlaceKeptCanvases();
        Assert.Equal((earlierAgain.transform.position, laterAgain.transform.position, laterAgain.screenShift), partial);

        // The camera moves: placing for the earlier one alone leaves the later where it was until a reader wants it.
        cameraObject.transform.position = new Vector3(0.5f, 0f, -10f);
        var waiting = laterAgain.transform.position;
        Host.Step(1);
        Canvas.PlaceKeptCanvases([earlierAgain]);
        Assert.Equal(waiting, laterAgain.transform.position);
        Canvas.PlaceKeptCanvases();
        Assert.NotEqual(waiting, laterAgain.transform.position);
    }

    private Canvas Popup(string name, Vector3 at)
    {
        var popup = MakeCanvas(name, mode: RenderMode.WorldSpace);
        popup.keepOnScreen = true;
        popup.transform.position = at;
        popup.transform.localScale = new Vector3(0.01f);
        MakeElement(popup.transform, "panel", Vector2.Zero, new(300f, 100f)).gameObject.AddComponent<Image>();
        return popup;
    }
}
