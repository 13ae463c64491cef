namespace Hearthwood.Engine;

/// <summary>
/// Solid shapes as walkers see them: a footprint on the ground plane (XZ), blocking only where the
/// shape overlaps the walker's height above its feet. Agents slide along these; route planners ask
/// the same question through <see cref="Physics.GroundCircleBlocked"/>.
/// </summary>
internal static class GroundFootprint
{
    // Obstacles lower than this above a walker's feet (floors, kerbs) are walked over.
    public const float StepHeight = 0.3f;

    /// <summary>Whether the shape stands in the span from a step above the feet to the walker's top.</summary>
    public static bool Spans(in WorldShape shape, float feetY, float height) =>
        shape.Max.Y > feetY + StepHeight && shape.Min.Y < feetY + height;

    /// <summary>How far a circle on the ground plane reaches into an obstacle's footprint, and the way out.</summary>
    public static bool Penetration(in WorldShape shape, Vector2 p, float r, out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = 0f;
        var c = new Vector2(shape.Center.X, shape.Center.Z);
        if (shape.Kind == ShapeKind.Sphere)
        {
            var d = p - c;
            var distance = d.Length();
            var reach = r + shape.Radius;
            if (distance >= reach) return false;
            normal = distance > 1e-6f ? d / distance : Vector2.UnitX;
            depth = reach - distance;
            return true;
        }

        // A box's footprint: the two local axes that lie closest to the ground plane.
        Footprint(in shape, out var u, out var w, out var hu, out var hw);
        var rel = p - c;
        var lu = Vector2.Dot(rel, u);
        var lw = Vector2.Dot(rel, w);
        var cu = Math.Clamp(lu, -hu, hu);
        var cw = Math.Clamp(lw, -hw, hw);
        if (cu == lu && cw == lw)
        {
            // Centre inside the footprint: leave through the nearest side.
            var outU = hu - MathF.Abs(lu);
            var outW = hw - MathF.Abs(lw);
            if (outU < outW) { normal = u * (lu < 0f ? -1f : 1f); depth = outU + r; }
            else { normal = w * (lw < 0f ? -1f : 1f); depth = outW + r; }
            return true;
        }
        var local = new Vector2(lu - cu, lw - cw);
        var gap = local.Length();
        if (gap >= r) return false;
        var n = local / gap;
        normal = u * n.X + w * n.Y;
        depth = r - gap;
        return true;
    }

    private static void Footprint(in WorldShape box, out Vector2 u, out Vector2 w, out float hu, out float hw)
    {
        // The axis most nearly vertical is the box's up; the other two span its footprint.
        var yx = MathF.Abs(box.AxisX.Y);
        var yy = MathF.Abs(box.AxisY.Y);
        var yz = MathF.Abs(box.AxisZ.Y);
        Vector3 a;
        if (yy >= yx && yy >= yz) { a = box.AxisX; hu = box.Half.X; hw = box.Half.Z; }
        else if (yx >= yz) { a = box.AxisY; hu = box.Half.Y; hw = box.Half.Z; }
        else { a = box.AxisX; hu = box.Half.X; hw = box.Half.Y; }
        var flat = new Vector2(a.X, a.Z);
        u = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : Vector2.UnitX;
        // Square to the first axis: exact for boxes turned only about Y.
        w = new Vector2(-u.Y, u.X);
    }
}
