namespace Hearthwood.Engine;

/// <summary>A drawn UI element: a colour over its rectangle, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color color = Color.white;

    /// <summary>Catches the pointer: blocks what lies beneath and passes events to its handlers (or its parents').</summary>
    public bool raycastTarget = true;

    public RectTransform rectTransform => _rect ??= gameObject.rectTransformComponent ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;

    // The inverse of the world matrix a pointer ray is taken into, and the pose it was worked out for:
    // pointers move every frame over elements that mostly stand still.
    private Matrix4x4 _toLocal;
    private bool _invertible;
    private long _toLocalStamp = -1;

    /// <summary>Where a ray meets the element's plane, as <see cref="RectTransformUtility"/> finds it for its transform.</summary>
    internal bool Intersect(Ray ray, bool twoSided, out Vector2 local, out float distance)
    {
        var t = transform;
        var stamp = t.chainStamp;
        if (stamp != _toLocalStamp || !ChangeTracking.enabled)
        {
            _invertible = Matrix4x4.Invert(t.localToWorldMatrix, out _toLocal);
            _toLocalStamp = stamp;
        }
        local = default;
        distance = 0f;
        return _invertible && RectTransformUtility.IntersectLocal(in _toLocal, ray, twoSided, out local, out distance);
    }
}
