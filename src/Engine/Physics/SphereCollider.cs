namespace Hearthwood.Engine;

/// <summary>A sphere volume around a centre in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    // Properties so that a change reaches the contact step.
    [field: SerializeField]
    public Vector3 center
    {
        get;
        set => SetShape(ref field, value);
    }

    [field: SerializeField]
    public float radius
    {
        get;
        set => SetShape(ref field, value);
    } = 0.5f;

    // What the kept shape was worked out from.
    private Vector3 _shapeCenter;
    private float _shapeRadius;

    private protected override bool InputsKept() => Same(center, _shapeCenter) && Same(radius, _shapeRadius);

    private protected override void KeepInputs() => (_shapeCenter, _shapeRadius) = (center, radius);

    private protected override void Compute(out WorldShape shape)
    {
        var t = transform;
        var scale = t.lossyScale;
        var c = t.position;
        if (center != Vector3.Zero) c += Vector3.Transform(center * scale, t.rotation);
        var r = MathF.Abs(radius) * MaxAbs(scale);
        var extent = new Vector3(r);
        shape = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = c,
            Radius = r,
            Min = c - extent,
            Max = c + extent,
        };
    }
}
