/*
 * Checks how anchors, pivot, size and anchored position in canvas units turn into pixel rectangles
 * and transform positions. The tests build elements under a canvas, run a layout by stepping the
 * host, by ForceUpdateCanvases or by loading a scene, and compare worldRect or the transform with
 * numbers worked out by hand. The Round helpers take off float noise first, so that the values can
 * be compared for equality.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : UIFixture
{
    /// <summary>
    /// The expected factor is the shorter side divided by 1080: 720 / 1080 = 0.667 for 1280 x 720,
    /// and 1920 / 1080 = 1.778 for 2160 x 1920. Turning the window on its side leaves it as it was.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1080, 1080, 1f)]
    [InlineData(2160, 1920, 1.7777778f)]
    public void Scale_factor_follows_the_windows_shorter_side_so_buttons_keep_their_size_either_way_up(int width, int height, float expected)
    {
        Host.SetScreenSize(width, height);
        var canvas = MakeCanvas("hud");
        Assert.Equal(expected, canvas.scaleFactor, 5);
        // The canvas is measured in units, so its size is the window's divided by the factor,
        // while worldRect is in pixels and matches the window.
        Assert.Equal(new Vector2(width, height) / expected, canvas.rectTransform.size);
        var r = canvas.rectTransform.worldRect;
        Assert.Equal(new Rect(0, 0, width, height), Round(r));
    }

    // Screen 540 x 960: the canvas is 1080 x 1920 units at 0.5 pixels per unit.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -40f, 100f, 100f, 480f, 890f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -100f, 200f, 25f, 0f, 490f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 50f, 5f, 10f, 25f, 25f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 1f, 100f, 0f, 300f, 60f, 50f, 450f, 150f, 30f)]
    public void Anchors_pivot_and_size_give_the_pixel_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var canvas = MakeCanvas("hud");
        // In the first row the pivot lands at unit 540,960; minus half the size that gives
        // 440,910, or 220,455 px. In the third row the anchors span the width, so the size is
        // added to it: 1080 - 100 = 980 units, or 490 px.
        var rt = MakeElement(canvas.transform, "e", new(posX, posY), new(sizeX, sizeY), new(minX, minY), new(maxX, maxY), new(pivotX, pivotY));
        Host.Step(1);
        Assert.Equal(new Rect(x, y, w, h), Round(rt.worldRect));
    }

    [Fact]
    public void A_child_lays_out_inside_its_stretched_parent()
    {
        var canvas = MakeCanvas("hud");
        var panel = MakeElement(canvas.transform, "panel", Vector2.Zero, new(-200f, -400f), Vector2.Zero, Vector2.One);
        var child = MakeElement(panel.transform, "child", new(10f, -10f), new(100f, 50f), new(0f, 1f), new(0f, 1f), new(0f, 1f));
        Host.Step(1);
        // Between stretched anchors a negative size is an inset: 1080 - 200 = 880 and 1920 - 400 =
        // 1520.
        Assert.Equal(new Vector2(880f, 1520f), panel.size);
        // Panel spans units 100..980 x 200..1720; the child hangs from its top-left corner.
        Assert.Equal(new Rect(55f, 830f, 50f, 25f), Round(child.worldRect));
    }

    [Fact]
    public void Plain_groups_and_nested_canvases_pass_the_parent_rectangle_on()
    {
        var root = MakeCanvas("game");
        var group = Scene.CreateObject("inGame");
        group.transform.SetParent(root.transform, false);
        var layer = Scene.CreateObject("restricted");
        layer.transform.SetParent(group.transform, false);
        // Neither this canvas nor the plain group above it is given a size. The element below must
        // still find the full 1080 x 1920 units, which puts its 50 px square at 490,910 in the
        // window's top-right corner.
        layer.AddComponent<Canvas>();
        var corner = MakeElement(layer.transform, "level", Vector2.Zero, new(100f, 100f), Vector2.One, Vector2.One, Vector2.One);
        Host.Step(1);
        Assert.Equal(new Rect(490f, 910f, 50f, 50f), Round(corner.worldRect));
        // An element below a nested canvas reports the outermost one.
        Assert.Same(root, corner.canvas);
    }

    [Fact]
    public void Anchored_elements_follow_a_window_resize()
    {
        var canvas = MakeCanvas("hud");
        var corner = MakeElement(canvas.transform, "corner", new(-20f, -40f), new(100f, 100f), Vector2.One, Vector2.One, Vector2.One);
        Host.Step(1);
        Host.SetScreenSize(1080, 1920);
        Host.Step(1);
        // The factor is now 1, so units equal pixels: 1080 - 20 - 100 = 960 and 1920 - 40 - 100 =
        // 1780. The anchored position stays as it was set.
        Assert.Equal(new Rect(960f, 1780f, 100f, 100f), Round(corner.worldRect));
        Assert.Equal(new Vector2(-20f, -40f), corner.anchoredPosition);
    }

    [Fact]
    public void Setting_the_transform_position_in_pixels_moves_the_element_there_and_keeps_it()
    {
        var canvas = MakeCanvas("hud");
        var knob = MakeElement(canvas.transform, "knob", new(0f, -500f), new(80f, 80f), new(0.5f, 0f), new(0.5f, 0f));
        Host.Step(1);

        knob.transform.position = new Vector3(100f, 200f, 0f);
        // More than one frame, because the position must not only be taken over but also survive
        // the layouts that follow.
        Host.Step(3);

        Assert.Equal(new Vector2(100f, 200f), Round(knob.worldRect).center);
        Assert.Equal(new Vector3(100f, 200f, 0f), Round(knob.transform.position));
        // 100 px is 200 units from the left; the anchor is mid-bottom at unit 540.
        Assert.Equal(new Vector2(-340f, 400f), Round(knob.anchoredPosition));
    }

    [Fact]
    public void Changing_the_anchored_position_moves_the_transform_on_the_next_layout()
    {
        var canvas = MakeCanvas("hud");
        var rt = MakeElement(canvas.transform, "e", Vector2.Zero, new(10f, 10f));
        Host.Step(1);
        rt.anchoredPosition = new Vector2(100f, 0f);
        // Lays out at once without a frame. The element then stands at 270 + 100 * 0.5 = 320.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector3(320f, 480f, 0f), Round(rt.transform.position));
    }

    [Fact]
    public void An_element_is_laid_out_when_its_scene_starts()
    {
        Host.SetBuildList([new SceneDefinition("built", scene =>
        {
            var root = scene.CreateObject("hud");
            root.AddComponent<Canvas>();
            var child = scene.CreateObject("base");
            child.transform.SetParent(root.transform, false);
            var rt = child.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(200f, 300f);
        })]);
        // No step follows, so loading alone must have laid the element out: 200 * 0.5 = 100 and
        // 300 * 0.5 = 150.
        Host.LoadSceneNow(0);
        var knob = SceneManager.activeScene!.Roots[0].transform.GetChild(0);
        Assert.Equal(new Vector3(100f, 150f, 0f), Round(knob.position));
    }

    private static Rect Round(Rect r) => new(R(r.x), R(r.y), R(r.width), R(r.height));
    private static Vector2 Round(Vector2 v) => new(R(v.X), R(v.Y));
    private static Vector3 Round(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));
    /// <summary>
    /// Three decimals are a thousandth of a pixel, fine enough to show a real layout error.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 3);
}
