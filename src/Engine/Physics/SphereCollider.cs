namespace Hearthwood.Engine;

/// <summary>A sphere volume around a centre in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    // The last shape and what it was worked out from.
    private WorldShape _shape;
    private long _shapeStamp;
    private Vector3 _shapeCenter;
    private float _shapeRadius;

    internal override void ComputeWorld(out WorldShape shape)
    {
        var t = transform;
        var stamp = t.chainStamp;
        if (stamp == _shapeStamp && Same(center, _shapeCenter) && Same(radius, _shapeRadius))
        {
            shape = _shape;
            return;
        }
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
        (_shape, _shapeStamp, _shapeCenter, _shapeRadius) = (shape, stamp, center, radius);
    }
}
