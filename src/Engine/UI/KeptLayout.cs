namespace Hearthwood.Engine;

/// <summary>
/// What a root canvas's last layout was worked out from: the shape of its tree, the screen, its
/// pose for a screen canvas, and every element's rectangle and place. While all of it holds, a new
/// layout would write what is already there, so it is skipped.
/// </summary>
internal sealed class KeptLayout
{
    private readonly List<RectTransform> _elements = new();
    // What each element was laid out in: whether it had a rectangle above, and that rectangle's pivot and size.
    private readonly List<(bool hasParent, Vector2 pivot, Vector2 size)> _within = new();
    private bool _kept;
    private long _treeStamp;
    private RenderMode _mode;
    private int _screenWidth, _screenHeight;
    private long _poseStamp;

    /// <summary>Room for a tree of this many elements.</summary>
    public void Reserve(int elements)
    {
        _elements.EnsureCapacity(elements);
        _within.EnsureCapacity(elements);
    }

    public void Begin()
    {
        _kept = false;
        _elements.Clear();
        _within.Clear();
    }

    /// <summary>The layout reached an element, in its order, laid out within a parent of this pivot and size.</summary>
    public void Reached(RectTransform element, bool hasParent, Vector2 parentPivot, Vector2 parentSize)
    {
        _elements.Add(element);
        _within.Add((hasParent, parentPivot, parentSize));
    }

    public void Keep(Canvas canvas)
    {
        _treeStamp = canvas.transform.root.gameObject.treeStamp;
        _mode = canvas.renderMode;
        _screenWidth = Screen.width;
        _screenHeight = Screen.height;
        _poseStamp = canvas.transform.chainStamp;
        canvas.rectTransform.KeepInputs();
        foreach (var e in _elements) e.KeepInputs();
        _kept = true;
    }

    public bool Holds(Canvas canvas)
    {
        if (!HoldsAbove(canvas)) return false;
        var elements = _elements;
        for (var i = 0; i < elements.Count; i++)
            if (!elements[i].InputsKept(withPlace: true)) return false;
        return true;
    }

    /// <summary>
    /// Whether the layout holds once the elements that only moved inside their parents (a new
    /// anchored position, or their transform moved, as a joystick's knob or a badge over the
    /// stack does every frame) are laid out again on their own: nothing else depends on where an
    /// element stands, only on its shape, so a whole layout would put nothing else anywhere new.
    /// False when any shape changed, and a whole layout is due (it lays the moved ones out alike).
    /// </summary>
    public bool HoldsAfterMoves(Canvas canvas)
    {
        if (!HoldsAbove(canvas)) return false;
        var elements = _elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.InputsKept(withPlace: true)) continue;
            if (!e.ShapeKept()) return false;
            var (hasParent, pivot, size) = _within[i];
            e.Layout(hasParent, pivot, size);
            e.KeepInputs();
        }
        return true;
    }

    private bool HoldsAbove(Canvas canvas)
    {
        if (!_kept || canvas.transform.root.gameObject.treeStamp != _treeStamp || canvas.renderMode != _mode) return false;
        // A world canvas's elements are placed in its own space, wherever it stands or faces.
        if (_mode == RenderMode.ScreenSpace && (Screen.width != _screenWidth || Screen.height != _screenHeight || canvas.transform.chainStamp != _poseStamp))
            return false;
        return canvas.rectTransform.InputsKept(withPlace: false);
    }
}
