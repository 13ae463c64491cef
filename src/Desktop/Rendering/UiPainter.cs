using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Hearthwood.Desktop;

/// <summary>
/// Draws the UI: world canvases where they stand in the scene (projected through the main camera,
/// facing it), then screen canvases on top. Panels have softly rounded corners, icons are painted
/// from their names, buttons sink and darken while pressed, dim when they cannot be clicked, and wear a ring under a pad's focus.
/// </summary>
internal sealed unsafe class UiPainter
{
    // Corner radius of panels, in canvas units.
    private const float CornerRadius = 18f;
    private const float PressedSink = 6f;
    private const float FocusGap = 10f;
    private readonly Font _font;
    private readonly Utf8Scratch _utf8 = new();

    public UiPainter(Font font) => _font = font;

    /// <summary>Whether the driver's code for text and shapes is made (see <see cref="Warm"/>).</summary>
    public bool IsWarm { get; private set; }

    /// <summary>
    /// Draws a line of text, a rounded panel, a plain band and a triangle wholly outside the window,
    /// so the driver makes its code for each at once, not in the first frame that shows one.
    /// </summary>
    public void Warm()
    {
        var outside = new Rectangle(-4000f, -4000f, 200f, 60f);
        var tint = new RColor(255, 255, 255, 255);
        Raylib.DrawTextEx(_font, "0", new Vector2(outside.X, outside.Y), 24f, 0.5f, tint);
        Raylib.DrawRectangleRounded(outside, 0.5f, 6, tint);
        Raylib.DrawRectangleRec(outside, tint);
        Raylib.DrawTriangle(new Vector2(outside.X, outside.Y), new Vector2(outside.X, outside.Y + 10f), new Vector2(outside.X + 10f, outside.Y), tint);
        Rlgl.DrawRenderBatchActive();
        IsWarm = true;
    }

    public void Draw(Camera? camera)
    {
        var items = Host.CollectUI();
        var height = Screen.height;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.renderMode == RenderMode.WorldSpace)
            {
                if (camera == null) continue;
                // A canvas's elements come one after another; its tail goes under the first of them.
                if (item.canvas.screenShift != Vector2.Zero && (i == 0 || items[i - 1].canvas != item.canvas))
                    DrawTail(camera, items, i);
                if (!Project(camera, in item, out var worldRect, out var pixelsPerUnit)) continue;
                DrawElement(in item, worldRect, pixelsPerUnit);
            }
            else
            {
                var r = item.screenRect;
                DrawElement(in item, new Rectangle(r.x, height - r.yMax, r.width, r.height), item.unitScale);
            }
        }
    }

    /// <summary>The element's rectangle on screen (y down) and its pixels per canvas unit; false when it is behind the camera.</summary>
    private static bool Project(Camera camera, in UIDrawItem item, out Rectangle rect, out float pixelsPerUnit)
    {
        rect = default;
        pixelsPerUnit = 0f;
        var a = camera.WorldToScreenPoint(item.bottomLeft);
        var b = camera.WorldToScreenPoint(item.topLeft);
        var c = camera.WorldToScreenPoint(item.topRight);
        var d = camera.WorldToScreenPoint(item.bottomRight);
        if (a.Z <= camera.nearClipPlane || b.Z <= camera.nearClipPlane || c.Z <= camera.nearClipPlane || d.Z <= camera.nearClipPlane) return false;
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        var worldHeight = Vector3.Distance(item.bottomLeft, item.topLeft);
        if (worldHeight <= 0f || maxY <= minY) return false;
        rect = new Rectangle(minX, Screen.height - maxY, maxX - minX, maxY - minY);
        // unitScale is world units per canvas unit; the projection turns world units into pixels.
        pixelsPerUnit = item.unitScale * (maxY - minY) / worldHeight;
        return true;
    }

    /// <summary>
    /// A slid popup's tail, in the colour of its first panel, from the edge of all it shows that
    /// faces the place it belongs to.
    /// </summary>
    private static void DrawTail(Camera camera, IReadOnlyList<UIDrawItem> items, int first)
    {
        var canvas = items[first].canvas;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue, pixelsPerUnit = 0f;
        var colour = new Hearthwood.Engine.Color(0f, 0f, 0f, 0f);
        for (var i = first; i < items.Count && items[i].canvas == canvas; i++)
        {
            var item = items[i];
            if (item.color.a <= 0f || !Project(camera, in item, out var r, out var ppu)) continue;
            left = MathF.Min(left, r.X);
            top = MathF.Min(top, r.Y);
            right = MathF.Max(right, r.X + r.Width);
            bottom = MathF.Max(bottom, r.Y + r.Height);
            pixelsPerUnit = MathF.Max(pixelsPerUnit, ppu);
            if (colour.a <= 0f && item.text == null && item.icon == null) colour = item.color;
        }
        if (colour.a <= 0f || right <= left) return;
        var at = camera.WorldToScreenPoint(canvas.transform.position);
        var shift = canvas.screenShift;
        var anchor = new Vector2(at.X - shift.X, Screen.height - (at.Y - shift.Y));
        if (PopupTail.TryGet(left, top, right - left, bottom - top, anchor, shift.Length(), pixelsPerUnit, out var a, out var b, out var tip))
            Raylib.DrawTriangle(a, b, tip, WindowHost.ToRaylib(colour));
    }

    private void DrawElement(in UIDrawItem item, Rectangle rect, float pixelsPerUnit)
    {
        var colour = item.color;
        if (!item.interactable) colour = new Hearthwood.Engine.Color(colour.r * 0.6f + 0.2f, colour.g * 0.6f + 0.2f, colour.b * 0.6f + 0.2f, colour.a * 0.7f);
        if (item.pressed)
        {
            colour = new Hearthwood.Engine.Color(colour.r * 0.8f, colour.g * 0.8f, colour.b * 0.8f, colour.a);
            rect.Y += PressedSink * pixelsPerUnit;
        }
        var tint = WindowHost.ToRaylib(colour);
        if (tint.A == 0) return;

        if (item.text is { } text) DrawText(text, item, rect, pixelsPerUnit, tint);
        else if (item.icon is { } icon) IconPainter.Draw(icon.name, rect, tint, _font);
        else DrawPanel(rect, item.fillAmount, pixelsPerUnit, tint, item.renderMode == RenderMode.ScreenSpace);
        if (item.focused) DrawFocusRing(rect, pixelsPerUnit);
    }

    private static void DrawPanel(Rectangle rect, float fill, float pixelsPerUnit, RColor tint, bool onScreen)
    {
        if (fill <= 0f) return;
        rect.Width *= fill;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (shortSide <= 1f) return;
        // A panel that reaches the window's edge is a backdrop or a band: rounded corners there
        // would show as notches cut out of the window's own corners.
        if (onScreen && TouchesWindowEdge(rect))
        {
            Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        Raylib.DrawRectangleRounded(rect, Roundness(rect, pixelsPerUnit), 6, tint);
    }

    private static float Roundness(Rectangle rect, float pixelsPerUnit) =>
        Math.Clamp(2f * CornerRadius * pixelsPerUnit / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static bool TouchesWindowEdge(Rectangle rect) =>
        rect.X <= 0.5f || rect.Y <= 0.5f || rect.X + rect.Width >= Screen.width - 0.5f || rect.Y + rect.Height >= Screen.height - 0.5f;

    private static void DrawFocusRing(Rectangle rect, float pixelsPerUnit)
    {
        var gap = FocusGap * pixelsPerUnit;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        if (MathF.Min(ring.Width, ring.Height) <= 1f) return;
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, pixelsPerUnit), 6, MathF.Max(2f, 8f * pixelsPerUnit), new RColor(255, 214, 92, 255));
    }

    private void DrawText(string text, in UIDrawItem item, Rectangle rect, float pixelsPerUnit, RColor tint)
    {
        if (text.Length == 0) return;
        var size = MathF.Max(1f, item.fontSize * pixelsPerUnit);
        var spacing = size * 0.02f;
        var bytes = _utf8.Encode(text);
        fixed (byte* utf8 = bytes)
        {
            var s = (sbyte*)utf8;
            var measured = Raylib.MeasureTextEx(_font, s, size, spacing);
            // A line longer than its box shrinks to fit rather than spill over the panel's edges.
            if (measured.X > rect.Width && rect.Width >= 1f)
            {
                size *= rect.Width / measured.X;
                spacing = size * 0.02f;
                measured = Raylib.MeasureTextEx(_font, s, size, spacing);
            }
            var position = Align(item.alignment, rect, measured);
            // A soft drop shadow keeps light text readable over the bright scene.
            var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(tint.A * 0.28f));
            var offset = MathF.Max(1f, size * 0.06f);
            Raylib.DrawTextEx(_font, s, position + new Vector2(0f, offset), size, spacing, shadow);
            Raylib.DrawTextEx(_font, s, position, size, spacing, tint);
        }
    }

    private static Vector2 Align(TextAlignment alignment, Rectangle rect, Vector2 measured)
    {
        var x = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2f,
        };
        var y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + rect.Height - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) / 2f,
        };
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }
}
