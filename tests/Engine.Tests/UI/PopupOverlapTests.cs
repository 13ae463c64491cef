using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>
/// World popups kept on screen never lie one over another: where the first one's place is taken,
/// a later one slides to the nearest free spot inside the window and clear of the bar, and still
/// reports the slide that leads its tail back to its anchor.
/// </summary>
public sealed class PopupOverlapTests : UIFixture
{
    public static TheoryData<string, float[]> Crowds => new()
    {
        // Three traders side by side: their prices would be drawn on one spot.
        { "on one spot", [0f, 0f, 0.2f, 0.1f, -0.1f, -0.1f] },
        // Traders off the right edge: each price slides in, to the same strip along the edge.
        { "off the edge", [8f, 0f, 8f, 0.3f, 9f, -0.2f, 8.5f, 0.6f] },
        // Under the bar: each slides down, onto the others.
        { "under the bar", [0f, 5.2f, 0.3f, 5f, -0.4f, 5.4f] },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_later_popup_slides_to_a_free_spot_and_its_slide_still_leads_back_to_its_anchor(string crowd, float[] anchors)
    {
        Host.SetScreenSize(540, 960);
        var cameraObject = Scene.CreateObject("cam");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var bar = MakeElement(MakeCanvas("hud").transform, "bar", Vector2.Zero, new(0f, 300f), new(0f, 1f), new(1f, 1f), new(0.5f, 1f));
        bar.gameObject.AddComponent<Image>();
        bar.gameObject.AddComponent<PopupObstacle>();
        var popups = new List<(Canvas canvas, Vector3 home)>();
        for (var i = 0; i < anchors.Length; i += 2)
        {
            var home = new Vector3(anchors[i], anchors[i + 1], 0f);
            popups.Add((Popup("popup" + i / 2, home), home));
        }
        Host.Step(2);

        var drawn = Host.CollectUI().Where(d => d.renderMode == RenderMode.WorldSpace).ToDictionary(d => d.canvas, d => Project(camera, d));
        var barRect = Host.CollectUI().Single(d => d.renderMode == RenderMode.ScreenSpace && d.graphic.gameObject == bar.gameObject).screenRect;
        var problems = new List<string>();
        for (var i = 0; i < popups.Count; i++)
        {
            var (canvas, home) = popups[i];
            var r = drawn[canvas];
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > 540.5f || r.yMax > 960.5f) problems.Add($"{canvas.name} {r} is cut by the window");
            if (Overlaps(r, barRect)) problems.Add($"{canvas.name} {r} is under the bar {barRect}");
            for (var j = 0; j < i; j++)
                if (Overlaps(r, drawn[popups[j].canvas])) problems.Add($"{canvas.name} {r} lies over {popups[j].canvas.name} {drawn[popups[j].canvas]}");
            // The tail is drawn from the reported slide: it must lead from where the popup shows back to its anchor.
            var slid = camera.WorldToScreenPoint(canvas.transform.position) - camera.WorldToScreenPoint(home);
            if (Vector2.Distance(new Vector2(slid.X, slid.Y), canvas.screenShift) > 0.5f) problems.Add($"{canvas.name} slid {slid} but reports {canvas.screenShift}");
        }
        Assert.True(problems.Count == 0, crowd + ": " + string.Join("; ", problems));
        // The first one placed keeps the place it would take alone.
        if (crowd == "on one spot") Assert.Equal(Vector2.Zero, popups[0].canvas.screenShift);
    }

    private Canvas Popup(string name, Vector3 at)
    {
        var canvas = MakeCanvas(name, mode: RenderMode.WorldSpace);
        canvas.keepOnScreen = true;
        canvas.transform.position = at;
        canvas.transform.localScale = new Vector3(0.01f);
        MakeElement(canvas.transform, "panel", Vector2.Zero, new(300f, 100f)).gameObject.AddComponent<Image>();
        return canvas;
    }

    private static Rect Project(Camera camera, UIDrawItem d)
    {
        var c = new[] { d.bottomLeft, d.topLeft, d.topRight, d.bottomRight }.Select(camera.WorldToScreenPoint).ToList();
        return Rect.MinMax(new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
