namespace Hearthwood.Engine;

/// <summary>A collider's volume in world space, recomputed from its transform when needed.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    /// <summary>Box only: unit local axes in world space and half extents along them.</summary>
    public Vector3 AxisX, AxisY, AxisZ, Half;

    /// <summary>Sphere only.</summary>
    public float Radius;

    public Vector3 Min, Max;
}
