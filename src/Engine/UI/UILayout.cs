namespace Hearthwood.Engine;

/// <summary>Lays out canvas trees and keeps the root canvases in drawing order.</summary>
internal static class UILayout
{
    private static readonly List<Canvas> Roots = new();

    /// <summary>Root canvases that draw, lowest sort order first; ties keep the order they were enabled in.</summary>
    public static List<Canvas> SortedRoots()
    {
        if (ChangeTracking.enabled && RootsHold()) return Roots;
        Roots.Clear();
        var enabled = Canvas.EnabledList;
        for (var k = 0; k < enabled.Count; k++)
        {
            var c = enabled[k];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var i = Roots.Count;
            Roots.Add(c);
            while (i > 0 && Roots[i - 1].sortOrder > c.sortOrder)
            {
                Roots[i] = Roots[i - 1];
                i--;
            }
            Roots[i] = c;
        }
        _rootsHierarchy = HierarchyVersion.current;
        _rootsEnabled = Canvas.enabledChanges;
        RootOrders.Clear();
        for (var i = 0; i < Roots.Count; i++) RootOrders.Add(Roots[i].sortOrder);
        return Roots;
    }

    // What the sorted roots were worked out from: which trees and canvases there were, and the roots' orders.
    private static long _rootsHierarchy = -1;
    private static long _rootsEnabled = -1;
    private static readonly List<int> RootOrders = new();

    private static bool RootsHold()
    {
        if (_rootsHierarchy != HierarchyVersion.current || _rootsEnabled != Canvas.enabledChanges) return false;
        for (var i = 0; i < Roots.Count; i++)
            if (Roots[i].sortOrder != RootOrders[i]) return false;
        return true;
    }

    public static void Run()
    {
        foreach (var c in SortedRoots()) LayoutTree(c);
    }

    /// <summary>Lays out a root canvas's tree, unless nothing it depends on changed since the last time.</summary>
    public static void LayoutTree(Canvas canvas)
    {
        var kept = canvas.keptLayout;
        if (ChangeTracking.enabled && kept.HoldsAfterMoves(canvas)) return;
        kept.Begin();
        var rt = canvas.rectTransform;
        var size = rt.Layout(false, Vector2.Zero, Vector2.Zero);
        var children = canvas.transform.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], true, rt.pivot, size, kept);
        kept.Keep(canvas);
    }

    /// <summary>A plain object without a rectangle passes its parent's rectangle on to its children.</summary>
    private static void Walk(Transform t, bool hasParent, Vector2 parentPivot, Vector2 parentSize, KeptLayout reached)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var rt = t.gameObject.rectTransformComponent;
        if (rt != null)
        {
            reached.Reached(rt, hasParent, parentPivot, parentSize);
            parentSize = rt.Layout(hasParent, parentPivot, parentSize);
            parentPivot = rt.pivot;
            hasParent = true;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], hasParent, parentPivot, parentSize, reached);
    }

    /// <summary>World canvases that face the camera take its rotation, after the cameras have moved.</summary>
    public static void FaceCamera()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var rotation = cam.transform.rotation;
        var enabled = Canvas.EnabledList;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (c.renderMode != RenderMode.WorldSpace || !c.faceCamera) continue;
            var t = c.transform;
            var parentStamp = t.parent?.chainStamp ?? 0;
            // A helper's tag standing still, or a trader's popup, under a camera that only slides.
            if (ChangeTracking.enabled && parentStamp == c.facedParentStamp && t.ownStamp == c.facedOwnStamp && SameBits(rotation, c.facedCamera)) continue;
            if (!c.isRootCanvas) continue;
            t.rotation = rotation;
            c.facedCamera = rotation;
            c.facedParentStamp = parentStamp;
            c.facedOwnStamp = t.ownStamp;
        }
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Collider.Same(a.X, b.X) && Collider.Same(a.Y, b.Y) && Collider.Same(a.Z, b.Z) && Collider.Same(a.W, b.W);
}
