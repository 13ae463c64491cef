/*
 * Tests canvases that stand in the 3D scene: mapping screen points onto their plane, clicking
 * buttons on them through the camera, and turning them to face it. The constructor places one main
 * camera at z -10 looking along +z, and MakePanel stands a fixed panel in front of or behind it.
 * Most expected values come from a round trip, where a point on the panel is projected to the
 * screen and then fed back in as a pointer position. The last test instead compares two runs of
 * one script, with change tracking on and off.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class WorldCanvasTests : UIFixture
{
    private readonly Camera _camera;

    /// <summary>
    /// Runs after the fixture's constructor, so the scene already exists, and again for each test
    /// case, since xUnit makes a new instance every time.
    /// </summary>
    public WorldCanvasTests()
    {
        var go = Scene.CreateObject("camera");
        go.tag = Camera.MainCameraTag;
        go.transform.position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
    }

    /// <summary>
    /// Makes a panel that keeps the rotation it is given, which is why faceCamera is switched off.
    /// Position, rotation and size are written after the forced update, so they are the last values
    /// set before the test goes on. The scale is left alone, so a size of (4, 2) means 4 by 2 world
    /// units.
    /// </summary>
    private Canvas MakePanel(Vector3 position, Vector3 euler, Vector2 size)
    {
        var canvas = MakeCanvas("popup", mode: RenderMode.WorldSpace);
        canvas.faceCamera = false;
        Canvas.ForceUpdateCanvases();
        canvas.transform.position = position;
        canvas.transform.eulerAngles = euler;
        canvas.rectTransform.sizeDelta = size;
        return canvas;
    }

    /// <summary>
    /// The rows cover a panel seen straight on at its centre, the same panel off centre, one
    /// pitched by 45 degrees and one turned by -30 degrees, the last two also further away. The
    /// local point goes out to world and screen space and has to come back to the same world and
    /// local values within three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1.5f, -0.5f)]
    [InlineData(45f, 0f, 2f, 1f, 1f)]
    [InlineData(0f, -30f, 3f, -1f, 0.5f)]
    public void A_screen_point_meets_the_panel_plane_where_the_camera_sees_it(float pitch, float yaw, float z, float localX, float localY)
    {
        var panel = MakePanel(new Vector3(0.5f, 0.25f, z), new Vector3(pitch, yaw, 0f), new Vector2(4f, 2f));
        var expected = panel.transform.TransformPoint(new Vector3(localX, localY, 0f));
        var screen = _camera.WorldToScreenPoint(expected);

        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(panel.rectTransform, new Vector2(screen.X, screen.Y), _camera, out var world));
        Assert.Equal(expected.X, world.X, 3);
        Assert.Equal(expected.Y, world.Y, 3);
        Assert.Equal(expected.Z, world.Z, 3);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel.rectTransform, new Vector2(screen.X, screen.Y), _camera, out var local));
        Assert.Equal(localX, local.X, 3);
        Assert.Equal(localY, local.Y, 3);
    }

    [Fact]
    public void No_point_without_a_camera_or_for_a_panel_seen_edge_on_or_behind()
    {
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Turned by 90 degrees, the panel's plane contains the ray through the middle of the
        // screen, so the two have no single meeting point.
        var edgeOn = MakePanel(new Vector3(0f, 0f, 5f), new Vector3(0f, 90f, 0f), new Vector2(4f, 2f));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(edgeOn.rectTransform, centre, _camera, out _));
        // The camera stands at z -10 and looks along +z, so a plane at z -20 could be met only by
        // following the ray backwards.
        var behind = MakePanel(new Vector3(0f, 0f, -20f), Vector3.Zero, new Vector2(4f, 2f));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(behind.rectTransform, centre, _camera, out _));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(behind.rectTransform, centre, null, out _));
    }

    [Fact]
    public void On_a_screen_canvas_the_point_is_the_pixel_point()
    {
        var hud = MakeCanvas("hud");
        var rt = MakeElement(hud.transform, "e", new(200f, 100f), new(50f, 50f));
        // A camera is passed in, yet the pixel point has to come back unchanged with z 0, because
        // a screen canvas does not depend on one.
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, new Vector2(123f, 456f), _camera, out var world));
        Assert.Equal(new Vector3(123f, 456f, 0f), world);
        // At half a pixel per unit, (200, 100) units from the window's centre is (370, 530) px,
        // and the 50-unit square reaches 12.5 px to each side. The window's centre, (270, 480), is
        // therefore outside it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(370f, 530f), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(270f, 480f), null));
    }

    [Fact]
    public void A_button_on_a_panel_in_the_scene_is_clicked_through_the_camera()
    {
        var clicks = new List<string>();
        var panel = MakePanel(new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector2(4f, 2f));
        var button = MakeButton(panel.transform, "buy", new(1f, 0f), new(1f, 1f), clicks);
        // The frame lays the button out, so that its transform holds the world position projected
        // on the next line.
        Host.Step(1);
        var screen = _camera.WorldToScreenPoint(button.transform.position);

        Click(new Vector2(screen.X, screen.Y));
        // The second click lands 60 px to the left and is meant to miss, so one entry is expected
        // from two clicks.
        Click(new Vector2(screen.X - 60f, screen.Y));

        Assert.Equal(["buy"], clicks);
    }

    /// <summary>
    /// The draw list is not collected at any point here, so hit testing has to pick up the new
    /// anchored position without help from drawing.
    /// </summary>
    [Fact]
    public void A_button_moved_on_a_panel_nothing_drew_is_clicked_where_it_stands_now()
    {
        var clicks = new List<string>();
        var panel = MakePanel(new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector2(4f, 2f));
        var button = MakeButton(panel.transform, "buy", new(1f, 0f), new(1f, 1f), clicks);
        Host.Step(1);
        // Both points are worked out from the panel rather than from the button, so they do not
        // depend on when the button's own transform is updated. The 1 x 1 button covers local x
        // 0.5 to 1.5 before the move and -2 to -1 after it.
        var before = _camera.WorldToScreenPoint(panel.transform.TransformPoint(new Vector3(1f, 0f, 0f)));
        var after = _camera.WorldToScreenPoint(panel.transform.TransformPoint(new Vector3(-1.5f, 0f, 0f)));
        button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-1.5f, 0f);
        Host.Step(1);

        Click(new Vector2(before.X, before.Y));
        Click(new Vector2(after.X, after.Y));

        Assert.Equal(["buy"], clicks);
    }

    [Fact]
    public void A_panel_that_faces_the_camera_takes_its_rotation_and_the_front_end_gets_its_corners()
    {
        var panel = MakePanel(new Vector3(0f, 1f, 5f), Vector3.Zero, new Vector2(4f, 2f));
        panel.faceCamera = true;
        panel.gameObject.AddComponent<Image>().color = Color.red;
        _camera.transform.eulerAngles = new Vector3(30f, 0f, 0f);
        Host.Step(1);

        Assert.Equal(1f, Vector3.Dot(panel.transform.forward, _camera.transform.forward), 4);
        var item = Assert.Single(Host.CollectUI());
        Assert.Equal(RenderMode.WorldSpace, item.renderMode);
        Assert.Equal(Color.red, item.color);
        // The image sits on the canvas object and fills its 4 x 2 rectangle, so the top left
        // corner is local (-2, 1). The panel's turned transform carries it into world space, where
        // the item's corners are given.
        var expected = panel.transform.TransformPoint(new Vector3(-2f, 1f, 0f));
        Assert.True(Vector3.Distance(expected, item.topLeft) < 1e-4f);
        Assert.Equal(4f, Vector3.Distance(item.topLeft, item.topRight), 4);
        Assert.Equal(2f, Vector3.Distance(item.bottomLeft, item.topLeft), 4);
    }
    /// <summary>
    /// A panel on a carrier faces the camera whatever moved: the carrier walking or turning, the
    /// camera sliding or turning, the panel itself turned by hand, or nothing at all for a while.
    /// </summary>
    [Fact]
    public void A_panel_on_a_carrier_faces_the_camera_as_turning_it_every_frame_does()
    {
        AssertTrackedAsFresh(pass =>
        {
            var carrier = Scene.CreateObject($"carrier{pass}");
            // Made with MakeCanvas and not MakePanel, which would switch facing the camera off.
            var panel = MakeCanvas($"tag{pass}", mode: RenderMode.WorldSpace);
            panel.transform.SetParent(carrier.transform, worldPositionStays: false);
            panel.transform.localPosition = new Vector3(0f, 2f, 0f);
            // Both passes share one camera, and the first leaves it turned to (40, 10, 0), so each
            // pass has to set its starting rotation.
            _camera.transform.eulerAngles = new Vector3(50f, 0f, 0f);
            var seen = new List<Quaternion>();
            for (var frame = 0; frame < 40; frame++)
            {
                // Each change comes before the frame is stepped and the rotation is recorded after
                // it, so a reaction that is one frame late shows up. The gaps between changes, and
                // the 13 frames after the last one, are quiet frames in which tracking may skip
                // work but must not drift.
                switch (frame)
                {
                    case 5: carrier.transform.position += new Vector3(1f, 0f, 0f); break;
                    case 8: carrier.transform.eulerAngles = new Vector3(0f, 70f, 0f); break;
                    case 12: _camera.transform.position += new Vector3(0f, 0f, 2f); break;
                    case 16: _camera.transform.eulerAngles = new Vector3(40f, 10f, 0f); break;
                    case 20: panel.transform.localEulerAngles = new Vector3(0f, 0f, 30f); break;
                    case 26: carrier.transform.eulerAngles = new Vector3(0f, -20f, 0f); break;
                }
                Host.Step(1);
                seen.Add(panel.transform.rotation);
            }
            // Comparing the raw bits of each component makes the two runs match exactly; a
            // rounding difference in the last place fails the test.
            return string.Join(";", seen.Select(q => $"{BitConverter.SingleToInt32Bits(q.X)},{BitConverter.SingleToInt32Bits(q.Y)},{BitConverter.SingleToInt32Bits(q.Z)},{BitConverter.SingleToInt32Bits(q.W)}"));
        });
    }
}
