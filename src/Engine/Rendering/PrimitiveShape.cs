namespace Hearthwood.Engine;

/// <summary>
/// The shapes looks are built from, each of unit size about the object's origin before its
/// transform's scale: Cube 1 x 1 x 1; Sphere of diameter 1; Cylinder and Cone of diameter 1 and
/// height 1 along Y (the cone's tip at +Y); Capsule of diameter 1 and height 2 along Y; Plane 1 x 1
/// in XZ facing +Y.
/// </summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}
