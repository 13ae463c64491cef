namespace Hearthwood.Engine;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle; when both anchors of an axis are equal the element keeps its size on that
/// axis, otherwise it stretches with the parent plus <see cref="sizeDelta"/>. The pivot is the point
/// of the element (as fractions of its own size) that <see cref="anchoredPosition"/> places, relative
/// to the anchors. Sizes are in the canvas's units.
/// <para>
/// The element's transform is kept in step once a frame (and when it activates): moving the transform
/// itself is taken as a new anchored position, so code may place an element under the pointer by
/// setting <c>transform.position</c> in screen pixels. After changing the fields, call
/// <see cref="Canvas.ForceUpdateCanvases"/> to read the new transform position in the same frame.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector3 _writtenLocal;
    private bool _laidOut;
    // The fields as of the last layout of the whole canvas.
    private Vector2 _keptAnchorMin, _keptAnchorMax, _keptPivot, _keptPosition, _keptSizeDelta;

    /// <summary>The element's size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            var own = gameObject.canvasComponent;
            if (own != null && own.isRootCanvas)
                return own.renderMode == RenderMode.ScreenSpace ? new Vector2(Screen.width, Screen.height) / own.scaleFactor : sizeDelta;
            var parent = parentRect;
            return parent == null ? sizeDelta : SizeIn(parent.size);
        }
    }

    /// <summary>The rectangle in the element's own space, around its pivot.</summary>
    public Rect rect => RectOfSize(size);

    /// <summary>The rectangle around the pivot for a size worked out already.</summary>
    internal Rect RectOfSize(Vector2 s) => new(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);

    /// <summary>The root canvas this element belongs to, or none.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                found = t.gameObject.canvasComponent ?? found;
            return found;
        }
    }

    /// <summary>
    /// The corners in world space, in the order bottom left, top left, top right, bottom right.
    /// For a screen canvas world space is screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var s = LayoutChain();
        WorldCorners(new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y), transform.localToWorldMatrix, corners);
    }

    /// <summary>The bounds of the world corners; for a screen canvas, the element's rectangle in pixels.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The nearest rectangle above; plain objects in between pass their parent's rectangle on.</summary>
    internal RectTransform? parentRect
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var rt = t.gameObject.rectTransformComponent;
                if (rt != null) return rt;
            }
            return null;
        }
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Where the pivot sits, in the parent's space, when the anchored position is zero.</summary>
    internal Vector2 AnchorReference(bool hasParent, Vector2 parentPivot, Vector2 parentSize)
    {
        if (!hasParent) return Vector2.Zero;
        var parentMin = -parentPivot * parentSize;
        var low = parentMin + anchorMin * parentSize;
        var high = parentMin + anchorMax * parentSize;
        return low + (high - low) * pivot;
    }

    /// <summary>Keeps transform and anchored position in step; returns the element's size for its children.</summary>
    internal Vector2 Layout(bool hasParent, Vector2 parentPivot, Vector2 parentSize)
    {
        var own = gameObject.canvasComponent;
        if (own != null && own.isRootCanvas) return own.ApplyPose();

        var reference = AnchorReference(hasParent, parentPivot, parentSize);
        var local = transform.localPosition;
        if (_laidOut && local != _writtenLocal)
            anchoredPosition = new Vector2(local.X, local.Y) - reference;
        local = new Vector3(reference + anchoredPosition, local.Z);
        transform.localPosition = local;
        _writtenLocal = local;
        _laidOut = true;
        return hasParent ? SizeIn(parentSize) : sizeDelta;
    }

    internal void KeepInputs()
    {
        (_keptAnchorMin, _keptAnchorMax, _keptPivot) = (anchorMin, anchorMax, pivot);
        (_keptPosition, _keptSizeDelta) = (anchoredPosition, sizeDelta);
    }

    /// <summary>The fields are what the last layout saw, bit for bit, and (with the place) the transform is where it put it.</summary>
    internal bool InputsKept(bool withPlace) =>
        Same(anchorMin, _keptAnchorMin) && Same(anchorMax, _keptAnchorMax) && Same(pivot, _keptPivot)
        && Same(anchoredPosition, _keptPosition) && Same(sizeDelta, _keptSizeDelta)
        && (!withPlace || (_laidOut && Collider.Same(transform.localPosition, _writtenLocal)));

    /// <summary>The fields that give the element's size and where its children stand are what the last layout saw, bit for bit.</summary>
    internal bool ShapeKept() =>
        Same(anchorMin, _keptAnchorMin) && Same(anchorMax, _keptAnchorMax) && Same(pivot, _keptPivot) && Same(sizeDelta, _keptSizeDelta);

    private static bool Same(Vector2 a, Vector2 b) => Collider.Same(a.X, b.X) && Collider.Same(a.Y, b.Y);

    internal void MarkLaidOut()
    {
        _writtenLocal = transform.localPosition;
        _laidOut = true;
    }

    /// <summary>Lays out this element and those above it, top down; returns its size (as <see cref="size"/> would, without walking the chain again for each).</summary>
    internal Vector2 LayoutChain()
    {
        var parent = parentRect;
        if (parent == null) return Layout(false, Vector2.Zero, Vector2.Zero);
        var parentSize = parent.LayoutChain();
        return Layout(true, parent.pivot, parentSize);
    }

    internal override void OnObjectActivated() => LayoutChain();

    internal static void WorldCorners(Rect r, in Matrix4x4 localToWorld, Span<Vector3> corners)
    {
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), localToWorld);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), localToWorld);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), localToWorld);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), localToWorld);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector3> c)
    {
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect.MinMax(min, max);
    }
}
