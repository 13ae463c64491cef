namespace Hearthwood.Desktop;

/// <summary>
/// The little triangle a popup that slid away from its trader wears on the edge facing it, so the
/// player still sees whose price it is. Screen pixels, y down.
/// </summary>
internal static class PopupTail
{
    // Slides shorter than this keep the popup beside its trader: no tail needed.
    private const float LeastSlide = 6f;
    // Half the tail's base and its most length, in canvas units.
    private const float HalfBase = 20f;
    private const float MostLength = 40f;
    // The base keeps off the panel's rounded corners, in canvas units.
    private const float CornerRoom = 20f;

    /// <summary>
    /// The tail of a panel (left, top, width, height) toward the anchor, its base on the panel's
    /// edge and its tip toward the anchor, counter-clockwise on screen; false when the anchor lies
    /// on the panel or the slide is too short to need one.
    /// </summary>
    public static bool TryGet(float left, float top, float width, float height, Vector2 anchor, float slide, float pixelsPerUnit,
        out Vector2 baseA, out Vector2 baseB, out Vector2 tip)
    {
        baseA = baseB = tip = default;
        var right = left + width;
        var bottom = top + height;
        if (slide < LeastSlide || pixelsPerUnit <= 0f) return false;
        if (anchor.X >= left && anchor.X <= right && anchor.Y >= top && anchor.Y <= bottom) return false;

        // The side facing the anchor is the one it lies furthest beyond, relative to the panel's size.
        var centre = new Vector2(left + width / 2f, top + height / 2f);
        var off = anchor - centre;
        var sideways = MathF.Abs(off.X) / MathF.Max(width, 1f) > MathF.Abs(off.Y) / MathF.Max(height, 1f);
        var half = HalfBase * pixelsPerUnit;
        var room = CornerRoom * pixelsPerUnit;
        Vector2 foot, along;
        if (sideways)
        {
            var lo = top + MathF.Min(room + half, height / 2f);
            var hi = bottom - MathF.Min(room + half, height / 2f);
            foot = new Vector2(off.X > 0f ? right : left, Math.Clamp(anchor.Y, lo, hi));
            along = new Vector2(0f, MathF.Min(half, height / 2f));
        }
        else
        {
            var lo = left + MathF.Min(room + half, width / 2f);
            var hi = right - MathF.Min(room + half, width / 2f);
            foot = new Vector2(Math.Clamp(anchor.X, lo, hi), off.Y > 0f ? bottom : top);
            along = new Vector2(MathF.Min(half, width / 2f), 0f);
        }
        var toward = anchor - foot;
        var distance = toward.Length();
        if (distance < 1f) return false;
        tip = foot + toward / distance * MathF.Min(distance, MostLength * pixelsPerUnit);
        baseA = foot - along;
        baseB = foot + along;
        // Raylib fills triangles wound counter-clockwise as seen on screen (y down: a negative cross).
        var cross = (baseB.X - baseA.X) * (tip.Y - baseA.Y) - (baseB.Y - baseA.Y) * (tip.X - baseA.X);
        if (cross > 0f) (baseA, baseB) = (baseB, baseA);
        return true;
    }
}
