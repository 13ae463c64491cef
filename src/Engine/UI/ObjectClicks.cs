namespace Hearthwood.Engine;

/// <summary>
/// Taps on scene objects, right after the UI has had the pointer: a primary press and release that
/// the UI did not take, both over the same collider as seen by the main camera, calls OnClick on the
/// behaviours of that collider's object.
/// </summary>
internal static class ObjectClicks
{
    private static SceneObject? _pressed;

    public static void Process()
    {
        if (Input.GetMouseButtonDown(0))
            _pressed = EventSystem.IsPointerOverUI ? null : ObjectUnderPointer();
        if (!Input.GetMouseButtonUp(0)) return;
        var pressed = _pressed;
        _pressed = null;
        if (pressed.IsAlive() && ObjectUnderPointer() == pressed) SendClick(pressed!);
    }

    private static SceneObject? ObjectUnderPointer()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var p = Input.mousePosition;
        var ray = cam.ScreenPointToRay(new Vector2(p.X, p.Y));
        return Physics.Raycast(ray, out var hit, cam.farClipPlane) ? hit.collider.gameObject : null;
    }

    private static void SendClick(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { isActiveAndEnabled: true } b && b.Hooks.HasClick)
                Behaviour.Guard(b, static x => x.OnClick());
    }

    public static void Reset() => _pressed = null;
}
