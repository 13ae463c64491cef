namespace Hearthwood.Desktop;

/// <summary>
/// The six sides of what a view-projection shows, for leaving out of a pass what lies wholly
/// outside it: such a thing would be clipped away to nothing anyway, so the picture is the same.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="viewProjection">Row-vector convention: clip = world * viewProjection.</param>
    public ViewVolume(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Side(w + x);
        _right = Side(w - x);
        _bottom = Side(w + y);
        _top = Side(w - y);
        // z >= -w holds for depth ranges of -1..1 and of 0..1 alike; it only keeps a little more.
        _near = Side(w + z);
        _far = Side(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one of the sides.</summary>
    public bool MayShow(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    /// <summary>
    /// False only when a sphere of the radius, moved in a straight line from one point to the
    /// other, stays wholly outside one of the sides all the way.
    /// </summary>
    public bool MayShowSwept(Vector3 from, Vector3 to, float radius) =>
        (Inside(_left, from, radius) || Inside(_left, to, radius)) && (Inside(_right, from, radius) || Inside(_right, to, radius))
        && (Inside(_bottom, from, radius) || Inside(_bottom, to, radius)) && (Inside(_top, from, radius) || Inside(_top, to, radius))
        && (Inside(_near, from, radius) || Inside(_near, to, radius)) && (Inside(_far, from, radius) || Inside(_far, to, radius));

    private static bool Inside(Vector4 side, Vector3 centre, float radius) =>
        side.X * centre.X + side.Y * centre.Y + side.Z * centre.Z + side.W >= -radius;

    private static Vector4 Side(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // A degenerate side (a broken matrix) keeps everything rather than nothing.
        return length > 1e-20f && float.IsFinite(length) ? plane / length : new Vector4(0f, 0f, 0f, float.PositiveInfinity);
    }

    /// <summary>A sphere about the matrix's origin holding a mesh of the given radius, however the matrix turns and stretches it.</summary>
    public static float WorldRadius(in Matrix4x4 world, float meshRadius)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return meshRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
