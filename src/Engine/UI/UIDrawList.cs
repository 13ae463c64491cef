using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// What the UI looks like now, for the front end: world canvases first (they stand in the scene),
/// then screen canvases, each lowest sort order first and its elements in hierarchy order, so
/// drawing the list in order puts later items on top.
/// </summary>
internal static class UIDrawList
{
    private static readonly List<UIDrawItem> Items = new();

    /// <summary>Lays out every canvas and lists what to draw. The list is reused by the next call.</summary>
    public static IReadOnlyList<UIDrawItem> Collect()
    {
        Items.Clear();
        var roots = UILayout.SortedRoots();
        foreach (var c in roots) UILayout.LayoutTree(c);
        Presentation.Settle();
        foreach (var c in roots) if (c.renderMode == RenderMode.WorldSpace) Walk(c, c.transform);
        foreach (var c in roots) if (c.renderMode == RenderMode.ScreenSpace) Walk(c, c.transform);
        return Items;
    }

    private static void Walk(Canvas canvas, Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var nested = go.canvasComponent;
        if (nested != null && !nested.enabled) return;
        Span<Vector3> c = stackalloc Vector3[4];
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { isActiveAndEnabled: true } g) continue;
            var m = t.localToWorldMatrix;
            RectTransform.WorldCorners(g.rectTransform.rect, m, c);
            var unit = new Vector3(m.M21, m.M22, m.M23).Length();
            Items.Add(new UIDrawItem(canvas, g, canvas.renderMode, c[0], c[1], c[2], c[3], unit));
        }
        foreach (var child in t.ChildList) Walk(canvas, child);
    }
}
