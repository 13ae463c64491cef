namespace Hearthwood.Engine;

/// <summary>A box volume around a local centre, turned with its transform and sized by its scale.</summary>
public sealed class BoxCollider : Collider
{
    // Properties so that a change reaches the contact step.
    [field: SerializeField]
    public Vector3 center
    {
        get;
        set => SetShape(ref field, value);
    }

    [field: SerializeField]
    public Vector3 size
    {
        get;
        set => SetShape(ref field, value);
    } = Vector3.One;

    // What the kept shape was worked out from.
    private Vector3 _shapeCenter;
    private Vector3 _shapeSize;

    private protected override bool InputsKept() => Same(center, _shapeCenter) && Same(size, _shapeSize);

    private protected override void KeepInputs() => (_shapeCenter, _shapeSize) = (center, size);

    private protected override void Compute(out WorldShape shape)
    {
        var t = transform;
        var scale = t.lossyScale;
        var rotation = t.rotation;
        var c = t.position;
        if (center != Vector3.Zero) c += Vector3.Transform(center * scale, rotation);
        // Rows of the rotation matrix are the box's local axes in world space.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var half = Vector3.Abs(size * scale) * 0.5f;
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = c,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = c - extent,
            Max = c + extent,
        };
    }
}
