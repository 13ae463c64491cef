namespace Hearthwood.Engine;

/// <summary>
/// The root of a tree of UI elements. A screen canvas covers the window: its elements are sized in
/// reference units of a 1080 x 1920 portrait layout, scaled by <see cref="scaleFactor"/> screen
/// pixels per unit (set by the window's shorter side), and their world positions are screen pixels (bottom left, y up). A world canvas
/// is a panel in the scene, sized in its own local units and turned to face the main camera.
/// A canvas inside another canvas is laid out, drawn and hit as an element of the outer one (its own
/// mode and sort order do not apply); disabling it hides its elements.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 referenceResolution = new(1080f, 1920f);

    private static readonly List<Canvas> Enabled = new();
    private RectTransform? _rect;
    private bool _screenPosed;

    /// <summary>What the last layout of this canvas's tree was worked out from.</summary>
    internal readonly KeptLayout keptLayout = new();
    internal readonly KeptPlacement keptPlacement = new();

    // What the canvas last turned to the camera from: the camera's rotation and the stamps of what
    // places it. While they hold, turning it again would write the rotation it already has.
    internal Quaternion facedCamera;
    internal long facedParentStamp = -1;
    internal long facedOwnStamp = -1;

    /// <summary>A change takes effect at the next layout (each frame, or <see cref="ForceUpdateCanvases"/>).</summary>
    public RenderMode renderMode = RenderMode.ScreenSpace;

    /// <summary>Higher draws later, on top, and takes the pointer first.</summary>
    public int sortOrder;

    /// <summary>A world canvas turns to the main camera's rotation every frame, so it reads flat on screen.</summary>
    public bool faceCamera = true;

    /// <summary>
    /// A world canvas that must be read whole: it slides into view, clear of every
    /// <see cref="PopupObstacle"/>, when where it stands would cut it or put it under one.
    /// </summary>
    public bool keepOnScreen;

    /// <summary>
    /// The least size of one of a world canvas's units on screen, in screen canvas units (so it
    /// follows the buttons' size at any window size); 0 leaves it as the camera sees it. Only with
    /// <see cref="keepOnScreen"/>.
    /// </summary>
    public float minScreenScale;

    /// <summary>The most, likewise: a panel close to the camera keeps to this size instead of filling the view. 0 for no limit.</summary>
    public float maxScreenScale;

    /// <summary>Pixels the canvas slid to stay in view when last placed (see <see cref="PlaceKeptCanvases"/>); zero where it stands.</summary>
    public Vector2 screenShift { get; internal set; }

    /// <summary>What the canvas showed on screen when last placed (pixels, bottom left, y up; see <see cref="PlaceKeptCanvases"/>); empty when it showed nothing.</summary>
    public Rect shownRect { get; internal set; }

    /// <summary>Where the canvas's place in the scene lies now, in its units from its pivot (its tail points there).</summary>
    public Vector2 anchorOnCanvas { get; internal set; }

    private Vector3 _homePosition;
    private Vector3 _homeScale;
    private Vector3 _placedPosition;
    private Vector3 _placedScale;
    private bool _placed;

    /// <summary>
    /// Screen pixels per reference unit: the window's shorter side over the layout's shorter side
    /// (1080), so a button is the same size to the eye held upright or on its side; the canvas
    /// grows along the longer side, where anchored elements spread out. 1 for world canvases.
    /// </summary>
    public float scaleFactor => renderMode == RenderMode.ScreenSpace ? ScaleFor(Screen.width, Screen.height) : 1f;

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        Math.Min(screenWidth, screenHeight) / MathF.Min(referenceResolution.X, referenceResolution.Y);

    /// <summary>The canvas's own rectangle (added when missing): for a screen canvas the whole window in reference units.</summary>
    public RectTransform rectTransform => _rect ??= gameObject.rectTransformComponent ?? gameObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it: it draws and takes the pointer on its own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.canvasComponent != null) return false;
            return true;
        }
    }

    internal static List<Canvas> EnabledList => Enabled;

    /// <summary>Counts canvases switched on or off, so a list worked out from the enabled ones knows when to look again.</summary>
    internal static long enabledChanges { get; private set; }

    /// <summary>Brings every element's placement up to date now, for code that reads positions right after changing layout.</summary>
    public static void ForceUpdateCanvases() => UILayout.Run();

    /// <summary>
    /// Places the world canvases kept on screen for the scene as it stands now, for code that reads
    /// <see cref="shownRect"/>, <see cref="screenShift"/> or where such a canvas stands. Drawing and
    /// pointer raycasts place them by themselves; nothing else does.
    /// </summary>
    public static void PlaceKeptCanvases() => ScreenPlacement.Settle();

    /// <summary>
    /// The same, as far as these canvases need (each keeps clear of those placed before it), for
    /// code that reads only where they show; the canvases after them wait for the next reader.
    /// </summary>
    public static void PlaceKeptCanvases(IReadOnlyList<Canvas> needed) => ScreenPlacement.Settle(needed);

    // The records of a layout and of a placement on screen have room for the whole tree, shown or
    // not, from the load: a part first shown late in a level is laid out and placed without growing them.
    protected internal override void OnEnterScene()
    {
        if (!isRootCanvas) return;
        var (rects, graphics) = (0, 0);
        Count(transform, ref rects, ref graphics);
        keptLayout.Reserve(rects);
        keptPlacement.Reserve(graphics);
    }

    private static void Count(Transform t, ref int rects, ref int graphics)
    {
        var components = t.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform) rects++;
            if (components[i] is Graphic) graphics++;
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Count(children[i], ref rects, ref graphics);
    }

    protected internal override void Awake()
    {
        var given = gameObject.rectTransformComponent != null;
        var rt = rectTransform;
        if (given || isRootCanvas) return;
        // A nested canvas given no rectangle of its own covers its parent, as a layer of it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        enabledChanges++;
        if (isRootCanvas) UILayout.LayoutTree(this);
    }

    protected internal override void OnDisable()
    {
        Enabled.Remove(this);
        enabledChanges++;
        if (keepOnScreen && renderMode == RenderMode.WorldSpace) LeavePlacement();
    }

    /// <summary>Places a root canvas: a screen canvas over the window in pixels, a world canvas where it stands.</summary>
    internal Vector2 ApplyPose()
    {
        var rt = rectTransform;
        if (renderMode == RenderMode.WorldSpace)
        {
            // A canvas switched from screen to world mode drops the screen scale it was given.
            if (_screenPosed) transform.localScale = Vector3.One;
            _screenPosed = false;
            return rt.sizeDelta;
        }
        _screenPosed = true;
        var s = scaleFactor;
        var size = new Vector2(Screen.width / s, Screen.height / s);
        // Posed for this screen and pivot, and nothing above or at it moved since: posing again would
        // write what is there (every bar's screen rectangle lays out its chain up to here).
        var t = transform;
        if (!ChangeTracking.enabled || t.chainStamp != _posedStamp || Screen.width != _posedWidth || Screen.height != _posedHeight
            || !Collider.Same(rt.pivot.X, _posedPivot.X) || !Collider.Same(rt.pivot.Y, _posedPivot.Y))
        {
            t.rotation = Quaternion.Identity;
            var parentScale = t.parent?.lossyScale ?? Vector3.One;
            t.localScale = new Vector3(s / parentScale.X, s / parentScale.Y, s / parentScale.Z);
            t.position = new Vector3(rt.pivot.X * Screen.width, rt.pivot.Y * Screen.height, 0f);
            (_posedStamp, _posedWidth, _posedHeight, _posedPivot) = (t.chainStamp, Screen.width, Screen.height, rt.pivot);
        }
        rt.MarkLaidOut();
        return size;
    }

    private long _posedStamp = -1;
    private int _posedWidth, _posedHeight;
    private Vector2 _posedPivot;

    /// <summary>Back to where the scene puts it, taking any move made by others since the last placement as its new place.</summary>
    internal void TakeHome()
    {
        var t = transform;
        if (!_placed || t.localPosition != _placedPosition) _homePosition = t.localPosition;
        if (!_placed || t.localScale != _placedScale) _homeScale = t.localScale;
        t.localPosition = _homePosition;
        t.localScale = _homeScale;
    }

    // Hidden, it shows nothing: back to where the scene puts it, so what it holds never depends on when it was last placed.
    private void LeavePlacement()
    {
        TakeHome();
        _placed = false;
        screenShift = Vector2.Zero;
        shownRect = default;
        anchorOnCanvas = Vector2.Zero;
    }

    internal void MarkPlaced()
    {
        _placedPosition = transform.localPosition;
        _placedScale = transform.localScale;
        _placed = true;
    }

    internal static void ResetAll()
    {
        Enabled.Clear();
        enabledChanges++;
    }
}
