/*
 * Answers overlap, closest-point and ray queries on world shapes by pure arithmetic, with no state
 * kept between calls. The entry points branch on the shape's kind and hand over to a formula for
 * that pair or shape. Box work goes through the box's own frame, where an oriented box becomes a
 * symmetric range of ±Half on each axis; results are then turned back with the box's axes. This
 * relies on those axes being unit length and mutually perpendicular, and on ray directions being
 * unit length.
 */
namespace Hearthwood.Engine;

/// <summary>Exact tests between world shapes: overlap, closest point and ray hits.</summary>
internal static class NarrowPhase
{
    // Keeps the box-box test stable when two edges are nearly parallel and their cross product vanishes.
    private const float ParallelSlack = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // A mixed pair is passed sphere first whichever way round it came, since SphereBox reads
        // Radius from its first argument and Half from its second.
        if (a.Kind == ShapeKind.Sphere)
            return b.Kind == ShapeKind.Sphere ? SphereSphere(in a, in b) : SphereBox(in a, in b);
        return b.Kind == ShapeKind.Sphere ? SphereBox(in b, in a) : BoxBox(in a, in b);
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        var r = a.Radius + b.Radius;
        // Comparing squares spares a square root; spheres that just touch count as overlapping.
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
    {
        var local = ToBoxLocal(in box, sphere.Center);
        // The clamped point is the box's nearest to the sphere's centre. With a half extent of 1,
        // a centre at local x = 3 clamps to 1, so a radius of 2 just touches; a centre inside is
        // unchanged and gives distance 0.
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, clamped) <= sphere.Radius * sphere.Radius;
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        float ae0 = a.Half.X, ae1 = a.Half.Y, ae2 = a.Half.Z;
        float be0 = b.Half.X, be1 = b.Half.Y, be2 = b.Half.Z;

        // r_ij: b's axis j expressed in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // The slack only enlarges the projected extents, so it leans towards reporting an overlap.
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;

        // a's face axes.
        if (MathF.Abs(t0) > ae0 + be0 * q00 + be1 * q01 + be2 * q02) return false;
        if (MathF.Abs(t1) > ae1 + be0 * q10 + be1 * q11 + be2 * q12) return false;
        if (MathF.Abs(t2) > ae2 + be0 * q20 + be1 * q21 + be2 * q22) return false;

        // b's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ae0 * q00 + ae1 * q10 + ae2 * q20 + be0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ae0 * q01 + ae1 * q11 + ae2 * q21 + be1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ae0 * q02 + ae1 * q12 + ae2 * q22 + be2) return false;

        // Cross products of edge directions.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ae1 * q20 + ae2 * q10 + be1 * q02 + be2 * q01) return false;
        // On a.AxisX × b.AxisY, ae0 and be1 drop out because the axis is perpendicular to both
        // edges. It is not normalised: both sides scale by its length, so the comparison holds.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ae1 * q21 + ae2 * q11 + be0 * q02 + be2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ae1 * q22 + ae2 * q12 + be0 * q01 + be1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ae0 * q20 + ae2 * q00 + be1 * q12 + be2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ae0 * q21 + ae2 * q01 + be0 * q12 + be2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ae0 * q22 + ae2 * q02 + be0 * q11 + be1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ae0 * q10 + ae1 * q00 + be1 * q22 + be2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ae0 * q11 + ae1 * q01 + be0 * q22 + be2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ae0 * q12 + ae1 * q02 + be0 * q21 + be1 * q20) return false;
        return true;
    }

    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 point)
    {
        if (shape.Kind == ShapeKind.Sphere)
        {
            var offset = point - shape.Center;
            var distance = offset.Length();
            // A point inside comes back as it is, which also keeps a zero offset from being
            // divided by. Otherwise the offset shrinks to the radius: radius 2 at distance 8
            // scales it by 0.25.
            return distance <= shape.Radius ? point : shape.Center + offset * (shape.Radius / distance);
        }
        var local = Vector3.Clamp(ToBoxLocal(in shape, point), -shape.Half, shape.Half);
        return shape.Center + shape.AxisX * local.X + shape.AxisY * local.Y + shape.AxisZ * local.Z;
    }

    /// <summary>
    /// Distance along a unit direction to where the ray enters the shape. A ray that starts inside
    /// a volume does not hit it, so a click from within a trigger reaches what lies beyond.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        return shape.Kind == ShapeKind.Sphere
            ? RaySphere(in shape, origin, direction, out distance, out normal)
            : RayBox(in shape, origin, direction, out distance, out normal);
    }

    private static bool RaySphere(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var m = origin - s.Center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - s.Radius * s.Radius;
        // Rejects an origin inside or on the sphere, then one outside and heading away from the
        // centre.
        if (c <= 0f || b > 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        // The smaller root of t² + 2bt + c = 0, which needs a unit direction. From (-3,0,0) along
        // +X at a unit sphere on the origin: b = -3, c = 8, discriminant 1, distance 2.
        distance = -b - MathF.Sqrt(discriminant);
        normal = Vector3.Normalize(origin + direction * distance - s.Center);
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var o = ToBoxLocal(in box, origin);
        // A direction is only rotated, not moved by the centre; its length is kept, so distances
        // found here are world distances.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = o[axis];
            var di = d[axis];
            var h = box.Half[axis];
            // Nearly parallel to this pair of faces: dividing would blow up, so the ray misses if
            // it lies outside them and is otherwise unconstrained.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            var t1 = (-h - oi) / di;
            var t2 = (h - oi) / di;
            // A negative direction component meets the far face first, so the two are put in
            // order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside the box only once it has entered all three ranges, so the latest
            // entry and its axis decide the hit.
            if (t1 > enter) { enter = t1; enterAxis = axis; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        // A negative entry means the ray starts inside or the box lies behind it; no axis means
        // every component was near zero.
        if (enterAxis < 0 || enter < 0f) return false;
        distance = enter;
        var worldAxis = enterAxis == 0 ? box.AxisX : enterAxis == 1 ? box.AxisY : box.AxisZ;
        // The normal faces against the ray's travel along the entry axis.
        normal = d[enterAxis] > 0f ? -worldAxis : worldAxis;
        return true;
    }

    /// <summary>
    /// Gives offsets along the box's axes in world units, directly comparable with Half.
    /// </summary>
    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 point)
    {
        var p = point - box.Center;
        return new Vector3(Vector3.Dot(p, box.AxisX), Vector3.Dot(p, box.AxisY), Vector3.Dot(p, box.AxisZ));
    }
}
