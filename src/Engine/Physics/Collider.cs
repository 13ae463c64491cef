namespace Hearthwood.Engine;

/// <summary>A contact volume. Triggers report overlaps; solid ones also block navigation agents.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>Index in the contact system while enabled on an active object; -1 otherwise.</summary>
    internal int Slot = -1;

    /// <summary>Live contacts this collider takes part in, so leaving skips the scan when there are none.</summary>
    internal int ContactCount;

    /// <summary>World-space box around the volume as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            ComputeWorld(out var shape);
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The point of the volume nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        ComputeWorld(out var shape);
        return NarrowPhase.ClosestPoint(in shape, point);
    }

    /// <summary>The volume in world space from the transform's current pose; kept while neither the pose nor the volume changes.</summary>
    internal abstract void ComputeWorld(out WorldShape shape);

    protected internal sealed override void OnEnable() => Contacts.Register(this);

    protected internal sealed override void OnDisable() => Contacts.Unregister(this);

    // Bit for bit, so a kept shape is only reused for exactly the inputs it came from.
    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    internal static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>Largest absolute scale component: a sphere stays a sphere under any scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
