namespace Hearthwood.Engine;

/// <summary>
/// Sends pointer events to UI elements, in frame step 1 right after input is sampled. The topmost
/// raycast-target graphic under the pointer (highest canvas sort order, then latest in hierarchy
/// order; screen canvases above world canvases) is hit, and blocks everything beneath it; each event
/// goes to the nearest object from the hit upward that handles it. The object that took a press gets
/// that pointer's drags and release wherever the pointer goes; a click needs the release over the
/// same clickable object. Every finger is its own pointer; without touches the mouse buttons are.
/// </summary>
public static class EventSystem
{
    private static readonly List<PointerState> Pointers = new();
    private static readonly Stack<PointerState> Spare = new();
    private static SceneObject? _hovered;
    // The mouse's last raycast: where it was and what it hit.
    private static bool _mouseCast;
    private static Vector2 _mouseCastAt;
    private static SceneObject? _mouseHit;

    /// <summary>Off, no UI events are sent and the pointer is never over the UI.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>The primary pointer (the mouse, or the first finger) is over a UI element that catches it.</summary>
    public static bool IsPointerOverUI => _hovered.IsAlive();

    /// <summary>The topmost raycast-target graphic under a screen point, or none.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => RaycastSorted(UILayout.SortedRoots(), screenPoint);

    /// <summary>A pointer holds a press on this object and is still over it.</summary>
    public static bool IsHeldOver(SceneObject obj)
    {
        foreach (var p in Pointers)
        {
            if (p.finished || (p.press != obj && p.click != obj)) continue;
            for (var t = p.hover?.transform; t != null; t = t.parent)
                if (t.gameObject == obj) return true;
        }
        return false;
    }

    internal static void Process()
    {
        for (var i = Pointers.Count - 1; i >= 0; i--)
        {
            if (!Pointers[i].finished || Pointers[i].data.pointerId < 0) continue;
            Spare.Push(Pointers[i]);
            Pointers.RemoveAt(i);
        }

        var roots = UILayout.SortedRoots();
        // World canvases (a helper's tag, a trader's popup) are laid out when a pointer is cast into
        // the world or they are drawn: headless, nothing reads them.
        // Lists of reference types are walked by index in the frame's loops: their enumerator is a call per item in the shipped build.
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].renderMode == RenderMode.ScreenSpace) UILayout.LayoutTree(roots[i]);
        if (!enabled)
        {
            _hovered = null;
            _mouseCast = false;
            return;
        }

        if (Input.touchCount > 0)
        {
            _mouseCast = false;
            for (var i = 0; i < Input.touchCount; i++)
            {
                var touch = Input.GetTouch(i);
                var pointer = Find(touch.fingerId, 0);
                var released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
                var pressed = touch.phase == TouchPhase.Began;
                // A finger that did nothing is still over what it was over.
                var hit = pointer.cast && !pressed && !released && touch.position == pointer.castAt && ChangeTracking.enabled
                    ? pointer.hover
                    : RaycastSorted(roots, touch.position)?.gameObject;
                pointer.cast = true;
                pointer.castAt = touch.position;
                if (i == 0) _hovered = hit;
                Handle(pointer, hit, touch.position, touch.deltaPosition, pressed, released);
            }
            return;
        }

        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!_mouseCast || position != _mouseCastAt || AnyMouseButtonChanged() || !ChangeTracking.enabled)
        {
            _mouseHit = RaycastSorted(roots, position)?.gameObject;
            _mouseCast = true;
            _mouseCastAt = position;
        }
        var mouseHit = _mouseHit;
        _hovered = mouseHit;
        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            var down = Input.GetMouseButtonDown(button);
            var up = Input.GetMouseButtonUp(button);
            if (!down && !up && !Input.GetMouseButton(button) && FindExisting(-1 - button) == null) continue;
            Handle(Find(-1 - button, button), mouseHit, position, Input.mousePositionDelta, down, up);
        }
    }

    private static bool AnyMouseButtonChanged()
    {
        for (var button = 0; button < InputState.MouseButtonCount; button++)
            if (Input.GetMouseButtonDown(button) || Input.GetMouseButtonUp(button)) return true;
        return false;
    }

    private static void Handle(PointerState s, SceneObject? hit, Vector2 position, Vector2 delta, bool pressed, bool released)
    {
        var d = s.data;
        d.position = position;
        d.delta = delta;
        d.pointerEnter = hit;
        s.hover = hit;
        if (pressed)
        {
            s.finished = false;
            var down = FindHandler(hit, Dispatch.Down);
            s.click = FindHandler(hit, Dispatch.Click);
            s.press = down ?? s.click;
            s.drag = FindHandler(hit, Dispatch.Drag);
            d.pressPosition = position;
            d.pointerPress = s.press;
            d.dragging = false;
            if (down != null) Send(down, Dispatch.Down, d);
        }
        else if (s.drag != null && delta != Vector2.Zero)
        {
            d.dragging = true;
            Send(s.drag, Dispatch.Drag, d);
        }

        if (!released) return;
        if (s.press != null) Send(s.press, Dispatch.Up, d);
        if (s.click != null && FindHandler(hit, Dispatch.Click) == s.click) Send(s.click, Dispatch.Click, d);
        s.press = s.click = s.drag = null;
        d.pointerPress = null;
        d.dragging = false;
        s.finished = true;
    }

    private static Graphic? RaycastSorted(List<Canvas> roots, Vector2 screenPoint)
    {
        Graphic? hit = null;
        var distance = 0f;
        var screenRay = RectTransformUtility.ScreenRay(screenPoint);
        for (var i = roots.Count - 1; i >= 0 && hit == null; i--)
            if (roots[i].renderMode == RenderMode.ScreenSpace) HitWalk(roots[i].transform, screenRay, true, ref hit, ref distance);
        if (hit != null) return hit;

        var cam = Camera.main;
        if (cam == null) return null;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].renderMode == RenderMode.WorldSpace) UILayout.LayoutTree(roots[i]);
        ScreenPlacement.Settle();
        var ray = cam.ScreenPointToRay(screenPoint);
        Graphic? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestOrder = int.MinValue;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (c.renderMode != RenderMode.WorldSpace || c.sortOrder < bestOrder) continue;
            Graphic? found = null;
            var d = 0f;
            HitWalk(c.transform, ray, false, ref found, ref d);
            if (found == null || (c.sortOrder == bestOrder && d >= bestDistance)) continue;
            best = found;
            bestDistance = d;
            bestOrder = c.sortOrder;
        }
        return best;
    }

    /// <summary>
    /// Finds the last hit in hierarchy order, the one drawn on top: the tree walked backwards, the
    /// first hit found is it, and what comes before it in the tree is never looked at.
    /// </summary>
    private static bool HitWalk(Transform t, Ray ray, bool screenSpace, ref Graphic? hit, ref float distance)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return false;
        var nested = go.canvasComponent;
        if (nested != null && !nested.enabled) return false;
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
            if (HitWalk(children[i], ray, screenSpace, ref hit, ref distance)) return true;
        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Graphic { raycastTarget: true, isActiveAndEnabled: true } g) continue;
            if (g.Intersect(ray, screenSpace, out var local, out var d) && g.rectTransform.rect.Contains(local))
            {
                hit = g;
                distance = d;
                return true;
            }
        }
        return false;
    }

    private static SceneObject? FindHandler(SceneObject? hit, Dispatch kind)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (Accepts(components[i], kind)) return t.gameObject;
        }
        return null;
    }

    private static bool Accepts(Component c, Dispatch kind)
    {
        var handles = kind switch
        {
            Dispatch.Down => c is IPointerDownHandler,
            Dispatch.Up => c is IPointerUpHandler,
            Dispatch.Drag => c is IDragHandler,
            _ => c is IPointerClickHandler,
        };
        return handles && c.IsAlive() && (c is Behaviour b ? b.isActiveAndEnabled : c.gameObject.activeInHierarchy);
    }

    /// <summary>Calls every handler of the kind on the object; one that throws is logged and the rest still run.</summary>
    private static void Send(SceneObject obj, Dispatch kind, PointerEventData data)
    {
        if (!obj.IsAlive()) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Accepts(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Dispatch.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case Dispatch.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case Dispatch.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case Dispatch.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    private static PointerState? FindExisting(int pointerId)
    {
        for (var i = 0; i < Pointers.Count; i++)
            if (Pointers[i].data.pointerId == pointerId) return Pointers[i];
        return null;
    }

    private static PointerState Find(int pointerId, int button)
    {
        var p = FindExisting(pointerId);
        if (p != null) return p;
        p = Spare.Count > 0 ? Spare.Pop() : new PointerState();
        p.Clear();
        p.data.pointerId = pointerId;
        p.data.button = button;
        Pointers.Add(p);
        return p;
    }

    internal static void Reset()
    {
        Pointers.Clear();
        Spare.Clear();
        _hovered = null;
        _mouseCast = false;
        _mouseHit = null;
        enabled = true;
    }

    private enum Dispatch
    {
        Down,
        Up,
        Drag,
        Click,
    }

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public SceneObject? press, click, drag, hover;
        public bool finished = true;
        public bool cast;
        public Vector2 castAt;

        public void Clear()
        {
            press = click = drag = hover = null;
            finished = true;
            cast = false;
            data.position = data.delta = data.pressPosition = Vector2.Zero;
            data.pointerPress = data.pointerEnter = null;
            data.dragging = false;
        }
    }
}
