namespace Hearthwood.Engine;

/// <summary>
/// What a root canvas's last layout was worked out from: the shape of its tree, the screen, its
/// pose for a screen canvas, and every element's rectangle and place. While all of it holds, a new
/// layout would write what is already there, so it is skipped.
/// </summary>
internal sealed class KeptLayout
{
    private readonly List<RectTransform> _elements = new();
    private bool _kept;
    private long _treeStamp;
    private RenderMode _mode;
    private int _screenWidth, _screenHeight;
    private long _poseStamp;

    /// <summary>The elements the layout reaches, in its order, filled while it walks.</summary>
    public List<RectTransform> elements => _elements;

    public void Begin()
    {
        _kept = false;
        _elements.Clear();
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
        if (!_kept || canvas.transform.root.gameObject.treeStamp != _treeStamp || canvas.renderMode != _mode) return false;
        // A world canvas's elements are placed in its own space, wherever it stands or faces.
        if (_mode == RenderMode.ScreenSpace && (Screen.width != _screenWidth || Screen.height != _screenHeight || canvas.transform.chainStamp != _poseStamp))
            return false;
        if (!canvas.rectTransform.InputsKept(withPlace: false)) return false;
        var elements = _elements;
        for (var i = 0; i < elements.Count; i++)
            if (!elements[i].InputsKept(withPlace: true)) return false;
        return true;
    }
}
