using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hearthwood.Engine;

/// <summary>
/// Keeps world canvases marked <see cref="Canvas.keepOnScreen"/> readable and whole: such a canvas
/// takes a size on screen between its least and its most and, when what it shows would be cut by
/// the window's edge or drawn under a <see cref="PopupObstacle"/>, slides across the view (at its
/// own depth) by the least amount that clears them. Its place in the scene is kept, so the slide
/// never builds up and the canvas returns home as soon as there is room. The placement is worked
/// out after the cameras moved but carried out only when something is about to read it (the draw
/// list, a pointer raycast into the world, <see cref="Canvas.PlaceKeptCanvases"/>, a new screen
/// size or scene): the camera follows the player, so every frame would move every popup while,
/// headless, nothing looks. A hidden canvas goes back to its place in the scene.
/// </summary>
public static class ScreenPlacement
{
    // Room kept between a canvas and the window's edge, in screen canvas units.
    private const float EdgeMargin = 16f;
    private const int MaxPushes = 8;
    // The largest share of the window's width and of its height one canvas may take.
    private const float MaxWidthShare = 0.6f;
    private const float MaxHeightShare = 0.3f;
    private static readonly List<Rect> Obstacles = new();

    /// <summary>
    /// The least slide, in pixels, that puts a rectangle of the screen (pixels, bottom left, y up)
    /// inside the window and clear of every obstacle: for screen elements that follow the scene.
    /// </summary>
    public static Vector2 ShiftIntoView(Rect screenRect) => ShiftIntoView(screenRect, GatherScreenView());

    /// <summary>The same slide, against a view gathered before and still current.</summary>
    public static Vector2 ShiftIntoView(Rect screenRect, in ScreenView view)
    {
        Current(view);
        return Clear(screenRect, view.window, CollectionsMarshal.AsSpan(Obstacles), view.obstacleCount);
    }

    /// <summary>The same slide, against a window and obstacles kept from a view gathered earlier.</summary>
    public static Vector2 ShiftIntoView(Rect screenRect, Rect window, ReadOnlySpan<Rect> obstacles) =>
        Clear(screenRect, window, obstacles, obstacles.Length);

    /// <summary>
    /// Whether the rectangle shows where it stands: its least slide against the window and obstacles
    /// given (as <see cref="ShiftIntoView(Rect, Rect, ReadOnlySpan{Rect})"/>) is shorter than a pixel.
    /// </summary>
    public static bool FitsInView(Rect screenRect, Rect window, ReadOnlySpan<Rect> obstacles)
    {
        // Every slide ends inside the window on an axis the rectangle fits: one standing more than
        // two pixels outside it there slides further than a pixel, whatever the pushes off the
        // obstacles before (rounding is far below a pixel). A search along a line asks this of many
        // points off screen, each of which would be pushed about under the bars at the edge.
        if (ChangeTracking.enabled
            && (OutsideBy(screenRect.xMin, screenRect.xMax, window.xMin, window.xMax) > 2f
                || OutsideBy(screenRect.yMin, screenRect.yMax, window.yMin, window.yMax) > 2f)) return false;
        return Clear(screenRect, window, obstacles, obstacles.Length).LengthSquared() < 1f;
    }

    // How far a span that fits between lo and hi stands outside them; 0 for one too long to fit, which is centred instead.
    private static float OutsideBy(float min, float max, float lo, float hi) =>
        max - min > hi - lo ? 0f : MathF.Max(lo - min, max - hi);

    /// <summary>The window and every obstacle as they are now; each obstacle lays out its chain of rectangles, so gather once for many tests.</summary>
    public static ScreenView GatherScreenView()
    {
        var window = GatherView();
        return new ScreenView(window, Obstacles.Count, _gathers);
    }

    internal static Rect ObstacleOf(in ScreenView view, int index)
    {
        Current(view);
        if ((uint)index >= (uint)view.obstacleCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Obstacles[index];
    }

    private static void Current(in ScreenView view)
    {
        if (view.gather != _gathers) throw new InvalidOperationException("The screen was gathered again since this view was taken.");
    }

    // Counts gathers, so a view taken before the obstacles were gathered again is refused.
    private static int _gathers;

    private static Rect GatherView()
    {
        _gathers++;
        Obstacles.Clear();
        var enabled = PopupObstacle.EnabledList;
        for (var i = 0; i < enabled.Count; i++)
            if (enabled[i].TryGetScreenRect(out var r)) Obstacles.Add(r);
        var margin = EdgeMargin * Canvas.ScaleFor(Screen.width, Screen.height);
        return new Rect(margin, margin, Screen.width - 2f * margin, Screen.height - 2f * margin);
    }

    // The cameras moved since the kept canvases were last placed.
    private static bool _due;

    /// <summary>Frame step 8, after the cameras moved: the placement falls due (a run that redoes everything as a reference places at once).</summary>
    internal static void Run()
    {
        _due = true;
        if (!ChangeTracking.enabled) Settle();
    }

    /// <summary>Carries out a placement that fell due, for the scene as it stands now.</summary>
    internal static void Settle() => Settle(null);

    /// <summary>
    /// Carries out a placement that fell due, for the scene as it stands now, as far as the last of
    /// the canvases given: each is placed clear of those before it alone, so those after it may wait
    /// (they stay due). All of them without a list.
    /// </summary>
    internal static void Settle(IReadOnlyList<Canvas>? needed)
    {
        if (!_due) return;
        var camera = Camera.main;
        if (camera == null)
        {
            _due = false;
            return;
        }
        var window = GatherView();
        var screenObstacles = Obstacles.Count;
        var left = needed?.Count ?? -1;
        var enabled = Canvas.EnabledList;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.keepOnScreen || c.renderMode != RenderMode.WorldSpace || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var placed = PlaceUnlessKept(c, camera, window, screenObstacles);
            c.shownRect = placed ?? default;
            // Panels placed earlier are kept clear of too, so two prices never lie one over the other.
            if (placed is { } r) Obstacles.Add(r);
            if (needed != null && Contains(needed, c) && --left == 0) return;
        }
        _due = false;
    }

    private static bool Contains(IReadOnlyList<Canvas> list, Canvas c)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == c) return true;
        return false;
    }

    // While the camera, the screen, the canvas's pose and tree and everything placed before it stay,
    // a new placement would write what is already there.
    private static Rect? PlaceUnlessKept(Canvas canvas, Camera camera, Rect window, int screenObstacles)
    {
        var kept = canvas.keptPlacement;
        if (ChangeTracking.enabled && kept.Holds(canvas, camera, Obstacles)) return kept.placed;
        var placed = Place(canvas, camera, window, screenObstacles);
        kept.Keep(canvas, camera, Obstacles, placed);
        return placed;
    }

    /// <summary>Places the canvas; returns where it shows on screen now, or null when it shows nothing.</summary>
    private static Rect? Place(Canvas canvas, Camera camera, Rect window, int screenObstacles)
    {
        var t = canvas.transform;
        canvas.TakeHome();
        var anchor = t.position;
        var at = camera.WorldToScreenPoint(anchor);
        canvas.screenShift = Vector2.Zero;
        if (at.Z <= camera.nearClipPlane)
        {
            canvas.MarkPlaced();
            return null;
        }
        var up = camera.WorldToScreenPoint(anchor + camera.transform.up * t.lossyScale.Y);
        var pixelsPerUnit = Vector2.Distance(new Vector2(up.X, up.Y), new Vector2(at.X, at.Y));
        var screenScale = Canvas.ScaleFor(Screen.width, Screen.height);
        var least = canvas.minScreenScale * screenScale;
        var most = canvas.maxScreenScale > 0f ? MathF.Max(least, canvas.maxScreenScale * screenScale) : float.MaxValue;
        var wanted = Math.Clamp(pixelsPerUnit, least, most);
        if (pixelsPerUnit > 1e-6f && wanted != pixelsPerUnit)
        {
            t.localScale *= wanted / pixelsPerUnit;
            pixelsPerUnit = wanted;
        }
        UILayout.LayoutTree(canvas);
        if (!TryShownBounds(camera, t, out var shown))
        {
            canvas.MarkPlaced();
            return null;
        }
        // Close to the camera a panel would fill the view: it keeps to a share of the window.
        var fit = MathF.Min(MathF.Min(1f, MaxWidthShare * window.width / shown.width), MaxHeightShare * window.height / shown.height);
        if (fit < 1f)
        {
            t.localScale *= fit;
            pixelsPerUnit *= fit;
            TryShownBounds(camera, t, out shown);
        }
        var shift = Clear(shown, window, CollectionsMarshal.AsSpan(Obstacles), screenObstacles);
        if (shift != Vector2.Zero) t.position = camera.ScreenToWorldPoint(new Vector3(at.X + shift.X, at.Y + shift.Y, at.Z));
        canvas.screenShift = shift;
        canvas.anchorOnCanvas = pixelsPerUnit > 1e-6f ? -shift / pixelsPerUnit : Vector2.Zero;
        canvas.MarkPlaced();
        return new Rect(shown.x + shift.X, shown.y + shift.Y, shown.width, shown.height);
    }

    /// <summary>
    /// The least slide that keeps the rectangle inside the window and off every obstacle of the
    /// screen; then, where that leaves room, off the panels placed before it too.
    /// </summary>
    private static Vector2 Clear(Rect shown, Rect window, ReadOnlySpan<Rect> obstacles, int screenObstacles)
    {
        var screen = obstacles[..screenObstacles];
        var shift = Inside(shown, window);
        // Most tests end here: kept inside the window, the rectangle meets nothing, so no push would move it.
        if (ClearOf(Moved(shown, shift), screen))
        {
            var kept = shift + Inside(Moved(shown, shift), window);
            if (ClearOf(Moved(shown, kept), obstacles[screenObstacles..])) return kept;
        }
        Span<Vector2> ways = stackalloc Vector2[4];
        Span<Vector2> starts = stackalloc Vector2[MaxPushes + 1];
        starts[0] = shift;
        for (var push = 0; push < MaxPushes; push++)
        {
            var moved = false;
            for (var k = 0; k < screen.Length; k++)
            {
                var o = screen[k];
                var r = Moved(shown, shift);
                if (!Overlap(r, o)) continue;
                Ways(r, o, ways);
                var best = Vector2.Zero;
                var bestLength = float.MaxValue;
                var bestFits = false;
                foreach (var w in ways)
                {
                    var fits = Inside(Moved(r, w), window).LengthSquared() < 0.25f;
                    var length = w.Length();
                    if ((fits && !bestFits) || (fits == bestFits && length < bestLength))
                    {
                        best = w;
                        bestLength = length;
                        bestFits = fits;
                    }
                }
                shift += best;
                moved = true;
            }
            if (!moved || Repeats(starts, push + 1, shift, ref shift)) break;
        }
        // Where no slide clears everything, being whole in the window comes first.
        shift += Inside(Moved(shown, shift), window);
        var alone = shift;
        var placed = obstacles[screenObstacles..];
        starts[0] = shift;
        for (var push = 0; push < MaxPushes && placed.Length > 0; push++)
        {
            var moved = false;
            for (var k = 0; k < placed.Length; k++)
            {
                var r = Moved(shown, shift);
                if (!Overlap(r, placed[k])) continue;
                Ways(r, placed[k], ways);
                var best = Vector2.Zero;
                var bestLength = float.MaxValue;
                foreach (var w in ways)
                {
                    var length = w.Length();
                    if (length < bestLength && Inside(Moved(r, w), window).LengthSquared() < 0.25f && ClearOf(Moved(r, w), screen))
                    {
                        best = w;
                        bestLength = length;
                    }
                }
                if (bestLength == float.MaxValue) continue;
                shift += best;
                moved = true;
            }
            if (!moved || Repeats(starts, push + 1, shift, ref shift)) break;
        }
        // A push off one panel can end on another (several prices slid to one strip along an edge):
        // then the nearest spot clear of them all, when the view has one.
        if (!ClearOf(Moved(shown, shift), placed) && NearestFreeSpot(Moved(shown, alone), window, obstacles) is { } free)
            shift = alone + free;
        return shift;
    }

    /// <summary>
    /// The least slide of the rectangle to a spot inside the window and off every obstacle and panel
    /// placed before it, or null. A nearest such spot touches the window's edges or an obstacle on
    /// each axis, or keeps its own coordinate there, so those are the places tried.
    /// </summary>
    private static Vector2? NearestFreeSpot(Rect r, Rect window, ReadOnlySpan<Rect> obstacles)
    {
        var n = obstacles.Length;
        if (n > MaxSpotObstacles) return null;
        Span<float> xs = stackalloc float[3 + 2 * n];
        Span<float> ys = stackalloc float[3 + 2 * n];
        (xs[0], xs[1], xs[2]) = (r.x, window.xMin, window.xMax - r.width);
        (ys[0], ys[1], ys[2]) = (r.y, window.yMin, window.yMax - r.height);
        for (var k = 0; k < n; k++)
        {
            var o = obstacles[k];
            (xs[3 + 2 * k], xs[4 + 2 * k]) = (o.xMin - r.width, o.xMax);
            (ys[3 + 2 * k], ys[4 + 2 * k]) = (o.yMin - r.height, o.yMax);
        }
        // Two rectangles meet when they meet on both axes: which obstacles each place inside the
        // window meets on its own axis, one bit each, so a spot is free when its two sets share none.
        Span<ulong> acrossX = stackalloc ulong[xs.Length];
        Span<ulong> acrossY = stackalloc ulong[ys.Length];
        var nx = Across(xs, r.x, r.width, window.xMin, window.xMax, obstacles, horizontal: true, acrossX);
        var ny = Across(ys, r.y, r.height, window.yMin, window.yMax, obstacles, horizontal: false, acrossY);
        Vector2? best = null;
        var bestLength = float.MaxValue;
        for (var i = 0; i < nx; i++)
        {
            var meets = acrossX[i];
            for (var j = 0; j < ny; j++)
            {
                if ((meets & acrossY[j]) != 0) continue;
                var by = new Vector2(xs[i] - r.x, ys[j] - r.y);
                var length = by.LengthSquared();
                if (length >= bestLength) continue;
                best = by;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>
    /// Keeps, in their order, the places of one axis that leave the rectangle inside the window,
    /// each with the obstacles it meets on that axis; returns how many.
    /// </summary>
    private static int Across(Span<float> at, float from, float size, float lo, float hi, ReadOnlySpan<Rect> obstacles, bool horizontal, Span<ulong> meets)
    {
        var count = 0;
        for (var i = 0; i < at.Length; i++)
        {
            var p = at[i];
            if (p < lo - 0.5f || p + size > hi + 0.5f) continue;
            // Where a slide there puts the rectangle's edges, as the slide itself would.
            var min = from + (p - from);
            var max = min + size;
            var bits = 0UL;
            for (var k = 0; k < obstacles.Length; k++)
            {
                var o = obstacles[k];
                var (oMin, oMax) = horizontal ? (o.xMin, o.xMax) : (o.yMin, o.yMax);
                if (min < oMax && oMin < max) bits |= 1UL << k;
            }
            at[count] = p;
            meets[count++] = bits;
        }
        return count;
    }

    // Beyond this many obstacles and panels the search for a free spot is not worth its cost.
    private const int MaxSpotObstacles = 64;

    /// <summary>
    /// A round of pushes is worked out from the shift it starts with alone, so a round that starts
    /// where an earlier one did repeats the rounds since, up to the last: the shift they end on is
    /// known without pushing on (a slide caught between two obstacles would go back and forth).
    /// </summary>
    private static bool Repeats(Span<Vector2> starts, int round, Vector2 now, ref Vector2 final)
    {
        starts[round] = now;
        for (var j = 0; j < round; j++)
        {
            if (!Same(starts[j], now)) continue;
            final = starts[j + (MaxPushes - j) % (round - j)];
            return true;
        }
        return false;
    }

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Ways(Rect r, Rect o, Span<Vector2> ways)
    {
        ways[0] = new Vector2(0f, o.yMin - r.yMax);
        ways[1] = new Vector2(0f, o.yMax - r.yMin);
        ways[2] = new Vector2(o.xMin - r.xMax, 0f);
        ways[3] = new Vector2(o.xMax - r.xMin, 0f);
    }

    private static bool ClearOf(Rect r, ReadOnlySpan<Rect> obstacles)
    {
        foreach (var o in obstacles)
            if (Overlap(r, o)) return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Inside(Rect r, Rect window) =>
        new(Axis(r.xMin, r.xMax, window.xMin, window.xMax), Axis(r.yMin, r.yMax, window.yMin, window.yMax));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Axis(float min, float max, float lo, float hi) =>
        max - min > hi - lo ? (lo + hi - min - max) / 2f : MathF.Max(lo - min, 0f) + MathF.Min(hi - max, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Rect Moved(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>The screen bounds of every graphic the canvas shows now.</summary>
    private static bool TryShownBounds(Camera camera, Transform root, out Rect bounds)
    {
        Corners.Clear();
        GatherCorners(root, default, isRoot: true, hasParent: false);
        // Projected in one go: the camera's view is looked up once for the whole canvas.
        var corners = CollectionsMarshal.AsSpan(Corners);
        camera.WorldToScreenPoints(corners, corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        bounds = Rect.MinMax(min, max);
        return min.X <= max.X;
    }

    // The world corners of the graphics a canvas shows, four each, in the order of its tree.
    private static readonly List<Vector3> Corners = new();

    // Sizes are handed down the tree as it is walked, each worked out as the element's own would be.
    private static void GatherCorners(Transform t, Vector2 parentSize, bool isRoot, bool hasParent)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rt = go.rectTransformComponent;
        var size = parentSize;
        if (rt != null) size = isRoot || !hasParent ? rt.sizeDelta : rt.SizeIn(parentSize);
        Span<Vector3> c = stackalloc Vector3[4];
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { isActiveAndEnabled: true } g || g.color.a <= 0f) continue;
            var rect = g.rectTransform == rt ? rt!.RectOfSize(size) : g.rectTransform.rect;
            RectTransform.WorldCorners(rect, t.localToWorldMatrix, c);
            Corners.AddRange(c);
        }
        foreach (var child in t.ChildList) GatherCorners(child, size, isRoot: false, hasParent || rt != null);
    }

    internal static void Reset()
    {
        _due = false;
        _gathers++;
        Obstacles.Clear();
    }
}
