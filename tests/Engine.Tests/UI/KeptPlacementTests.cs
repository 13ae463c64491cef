/*
 * Places a world popup that competes with a bar and with an earlier popup, makes one named change
 * and compares position, scale and screen shift. PlaceAfter runs the whole scene for one pass and
 * switches its objects off at the end. The first test compares tracked with fresh placement
 * through AssertTrackedAsFresh; the second compares a pass in which the placement is read after
 * each frame with one in which it is read only at the end.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>A world popup whose inputs stand still is not placed again; any change to them is.</summary>
public sealed class KeptPlacementTests : UIFixture
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "obstacle moved", "graphic hidden", "graphic faded", "element moved", "camera moved", "camera lens", "lens shift", "popup moved",
        "earlier popup moved", "screen", "least scale",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_frames_without_one_is_placed_as_a_fresh_placement_would(string change) =>
        AssertTrackedAsFresh(pass => PlaceAfter(change, pass));

    [Theory]
    [MemberData(nameof(Changes))]
    public void Frames_that_nobody_read_leave_the_placement_a_reader_then_finds_as_a_fresh_one(string change)
    {
        // Slot 0 holds the pass that nobody read during the quiet frames, slot 1 the one that was
        // read after each of them.
        var placed = new (Vector3 position, Vector3 scale, Vector2 shift)[2];
        try
        {
            for (var pass = 0; pass < 2; pass++)
                placed[pass] = PlaceAfter(change, pass, readEachFrame: pass == 1);
        }
        finally
        {
            // Change tracking is left on even if a pass throws.
            Host.SetChangeTracking(true);
        }
        Assert.Equal(placed[1], placed[0]);
    }

    private (Vector3, Vector3, Vector2) PlaceAfter(string change, int pass, bool readEachFrame = true)
    {
        var cameraObject = Scene.CreateObject("cam" + pass);
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);

        // The bar is 400 units high and hangs from the top edge, so at 0.5 it covers the window's
        // upper 200 px.
        var bar = MakeElement(MakeCanvas("hud" + pass).transform, "bar", Vector2.Zero, new(0f, 400f), new(0f, 1f), new(1f, 1f), new(0.5f, 1f));
        bar.gameObject.AddComponent<Image>();
        bar.gameObject.AddComponent<PopupObstacle>();

        // Each panel is 300 x 100 units at a scale of 0.01, so 3 x 1 in the world. Around these
        // two anchors they would overlap: x -2 to 1 against -1.5 to 1.5, and y 2.8 to 3.8 against
        // 3 to 4. The place of the second popup therefore depends on the first.
        var earlier = Popup("earlier" + pass, new Vector3(-0.5f, 3.3f, 0f));
        var popup = Popup("popup" + pass, new Vector3(0f, 3.5f, 0f));
        var panel = popup.transform.ChildList[0].gameObject.rectTransformComponent!;
        // Placed after each frame, as a window drawing them would.
        for (var i = 0; i < 5; i++)
        {
            Host.Step(1);
            if (readEachFrame) Canvas.PlaceKeptCanvases();
        }
        switch (change)
        {
            case "obstacle moved": bar.anchoredPosition = new Vector2(0f, 150f); break;
            case "graphic hidden": panel.GetComponent<Image>()!.enabled = false; break;
            case "graphic faded": panel.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f); break;
            case "element moved": panel.anchoredPosition = new Vector2(-120f, 90f); break;
            case "camera moved": cameraObject.transform.position = new Vector3(0.3f, -0.2f, -9f); break;
            case "camera lens": camera.fieldOfView = 45f; break;
            case "lens shift": camera.lensShift = new Vector2(0f, -0.2f); break;
            case "popup moved": popup.transform.position = new Vector3(1f, 2.5f, 0f); break;
            // Nothing of the measured popup changes here. Its placement can go out of date just
            // because a neighbour moved.
            case "earlier popup moved": earlier.transform.position = new Vector3(0f, 3.6f, 0f); break;
            case "screen": Host.SetScreenSize(960, 540); break;
            case "least scale": popup.minScreenScale = 4f; break;
        }
        Host.Step(1);
        // Called in both reading modes, since the step alone may leave the placement undone. For
        // the unread pass this is the first explicit request for it.
        Canvas.PlaceKeptCanvases();
        var t = popup.transform;
        var result = (t.position, t.localScale, popup.screenShift);
        // The next pass has the view to itself.
        foreach (var go in new[] { cameraObject, bar.canvas!.gameObject, earlier.gameObject, popup.gameObject }) go.SetActive(false);
        return result;
    }

    /// <summary>
    /// Makes a world canvas that asks to be kept on screen. The panel's Image gives it something
    /// visible, which the "graphic hidden" and "graphic faded" changes then take away.
    /// </summary>
    private Canvas Popup(string name, Vector3 at)
    {
        var canvas = MakeCanvas(name, mode: RenderMode.WorldSpace);
        canvas.keepOnScreen = true;
        canvas.transform.position = at;
        canvas.transform.localScale = new Vector3(0.01f);
        var panel = MakeElement(canvas.transform, "panel", Vector2.Zero, new(300f, 100f));
        panel.gameObject.AddComponent<Image>();
        return canvas;
    }
}
