/*
 * Paints the house-piece icons. Piece is the way in: it reduces a name to lowercase letters, finds
 * the drawing method in a table and runs it on the given box. Variants that differ mainly in
 * colour or detail share a method such as Floor or Walls, while roofs, doors and fences have one
 * each, over a common wall or lawn where needed. Nothing is kept between calls, and later shapes
 * cover earlier ones, so the order of the drawing calls is part of the picture.
 */
using Raylib_cs;

namespace Hearthwood.Desktop;

// The pictures of the house pieces on the choice buttons: one per variant, in the colours and
// shapes the variant has in the scene, so the choice shows what will be built.
internal static partial class IconPainter
{
    /// <summary>
    /// Keys must be lowercase letters only, since Piece strips and lowers the name before looking
    /// it up; a key with a digit, space or capital would never match. The table must also stay
    /// above PiecesByLetters, whose initialiser reads it: static fields are initialised in the
    /// order they are written.
    /// </summary>
    private static readonly Dictionary<string, Action<Box>> PieceNames = new(StringComparer.Ordinal)
    {
        ["floorwood"] = b => Floor(b, 0xB9824A, 0xB9824A, 0x8C5A2E, seams: true),
        ["floorstone"] = b => Floor(b, 0xB9BEC4, 0xA5ABB2, 0x6E747B, seams: false),
        ["floortile"] = b => Floor(b, 0xD9653B, 0xF4E3C3, 0x9A4426, seams: false),
        ["wallslog"] = b => Walls(b, 0xA8764A, 0x6B4220, WallLook.Logs),
        ["wallsstone"] = b => Walls(b, 0xA7A9AC, 0x5F646B, WallLook.Blocks),
        ["wallsplaster"] = b => Walls(b, 0xA8D8EA, 0xFFFFFF, WallLook.Trims),
        ["roofred"] = RoofRed,
        ["roofslate"] = RoofSlate,
        ["roofstraw"] = RoofStraw,
        ["doorwood"] = DoorWood,
        ["doorround"] = DoorRound,
        ["doordouble"] = DoorDouble,
        ["fencepicket"] = FencePicket,
        ["fencehedge"] = FenceHedge,
        ["fenceflowers"] = FenceFlowers,
        ["awningred"] = b => Awning(b, 0xE0473C, 0xFFFFFF),
        ["awningblue"] = b => Awning(b, 0x3F7FD0, 0xFFFFFF),
        ["awningyellow"] = b => Awning(b, 0xF2B632, 0xFFF6DC),
        ["windowsshutters"] = b => Windows(b, WindowLook.Shutters),
        ["windowsboxes"] = b => Windows(b, WindowLook.Boxes),
        ["windowsround"] = b => Windows(b, WindowLook.Round),
    };

    // Looked up by the letters of a name as they stand, so drawing a piece makes no string.
    private static readonly Dictionary<string, Action<Box>>.AlternateLookup<ReadOnlySpan<char>> PiecesByLetters =
        PieceNames.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Picks the surface detail in Walls; the windows, door and outline are drawn for all three
    /// looks.
    /// </summary>
    private enum WallLook { Logs, Blocks, Trims }

    /// <summary>
    /// The name's letters must spell a key of the table: "Roof-Red 2" becomes "roofred" and draws
    /// RoofRed, while an unknown or empty name makes the lookup throw KeyNotFoundException.
    /// </summary>
    private static void Piece(string name, Box b)
    {
        // The cap bounds the stack space however long the name is. Only letters take up room, and
        // letters past the 64th are dropped.
        Span<char> key = stackalloc char[Math.Min(name.Length, 64)];
        var n = 0;
        foreach (var ch in name)
            if (char.IsLetter(ch) && n < key.Length) key[n++] = char.ToLowerInvariant(ch);
        PiecesByLetters[key[..n]](b);
    }

    /// <summary>The point at (u, v) of the floor diamond seen from above at an angle.</summary>
    private static Vector2 OnFloor(Box b, float u, float v)
    {
        // Three corners are enough, as the fourth follows from them: u = v = 1 gives (0.08 + 0.42
        // + 0.42, 0.5 - 0.24 + 0.24) = (0.92, 0.5), the right corner Floor uses for its side
        // faces. Here u runs from left to back and v from left to front.
        var left = b.P(0.08f, 0.5f);
        var back = b.P(0.5f, 0.26f);
        var front = b.P(0.5f, 0.74f);
        return left + (back - left) * u + (front - left) * v;
    }

    /// <summary>
    /// With seams the surface reads as boards, and wood passes the same colour for light and dark
    /// so the checks vanish; without them it is a grid of tiles.
    /// </summary>
    private static void Floor(Box b, int light, int dark, int edge, bool seams)
    {
        // The slab's two front faces, 0.1 deep, with the right one darker for shade.
        Quad(b.P(0.08f, 0.5f), b.P(0.5f, 0.74f), b.P(0.5f, 0.84f), b.P(0.08f, 0.6f), b.C(0x9C958A));
        Quad(b.P(0.5f, 0.74f), b.P(0.92f, 0.5f), b.P(0.92f, 0.6f), b.P(0.5f, 0.84f), b.C(0x857E73));
        const int cells = 4;
        for (var i = 0; i < cells; i++)
            for (var j = 0; j < cells; j++)
            {
                // The casts keep the division from truncating to 0: cell i = 1 spans u from 0.25
                // to 0.5.
                float u0 = i / (float)cells, u1 = (i + 1) / (float)cells, v0 = j / (float)cells, v1 = (j + 1) / (float)cells;
                var colour = b.C((i + j) % 2 == 0 ? light : dark);
                Quad(OnFloor(b, u0, v0), OnFloor(b, u1, v0), OnFloor(b, u1, v1), OnFloor(b, u0, v1), colour);
                // Joints are drawn along u only. The line lies on the border with cell j - 1,
                // which is already painted and so cannot cover it.
                if (!seams) Raylib.DrawLineEx(OnFloor(b, u0, v0), OnFloor(b, u1, v0), b.L(0.012f), b.C(edge));
            }
        // Five seams split the floor into six boards; j = 0 and j = 6 are left out because the
        // outline covers those edges.
        if (seams)
            for (var j = 1; j < 6; j++)
                Raylib.DrawLineEx(OnFloor(b, 0f, j / 6f), OnFloor(b, 1f, j / 6f), b.L(0.02f), b.C(edge));
        // Goes round the corners in order, after the cells, so their fills do not eat into the
        // border.
        Outline(b, OnFloor(b, 0, 0), OnFloor(b, 1, 0), 0.02f, b.C(edge));
        Outline(b, OnFloor(b, 1, 0), OnFloor(b, 1, 1), 0.02f, b.C(edge));
        Outline(b, OnFloor(b, 1, 1), OnFloor(b, 0, 1), 0.02f, b.C(edge));
        Outline(b, OnFloor(b, 0, 1), OnFloor(b, 0, 0), 0.02f, b.C(edge));
    }

    private static void Walls(Box b, int wall, int trim, WallLook look)
    {
        var front = b.R(0.12f, 0.26f, 0.76f, 0.6f);
        Raylib.DrawRectangleRec(front, b.C(wall));
        switch (look)
        {
            case WallLook.Logs:
                // Lines fall at 0.32, 0.44, 0.56, 0.68 and 0.8, which leaves 0.06 of wall above
                // the first and below the last.
                for (var i = 0; i < 5; i++) Raylib.DrawLineEx(b.P(0.12f, 0.32f + i * 0.12f), b.P(0.88f, 0.32f + i * 0.12f), b.L(0.035f), b.C(trim));
                break;
            case WallLook.Blocks:
                // The stones stay above 0.4 or below 0.6, clear of the windows drawn later. Their
                // grey is fixed; in this look trim colours only the window frames.
                ReadOnlySpan<(float X, float Y)> blocks = [(0.16f, 0.3f), (0.62f, 0.3f), (0.2f, 0.74f), (0.66f, 0.76f), (0.4f, 0.28f)];
                foreach (var (x, y) in blocks)
                    Raylib.DrawRectangleRec(b.R(x, y, 0.16f, 0.08f), b.C(0x7E838A));
                break;
            case WallLook.Trims:
                // The posts and the base board stick out 0.02 past the wall on both sides.
                Raylib.DrawRectangleRec(b.R(0.1f, 0.26f, 0.07f, 0.6f), b.C(trim));
                Raylib.DrawRectangleRec(b.R(0.83f, 0.26f, 0.07f, 0.6f), b.C(trim));
                Raylib.DrawRectangleRec(b.R(0.1f, 0.82f, 0.8f, 0.05f), b.C(trim));
                break;
        }
        // These are the left edges of the panes, not their centres; the frame is the pane grown by
        // 0.02 on all sides.
        ReadOnlySpan<float> windows = [0.2f, 0.62f];
        foreach (var x in windows)
        {
            Raylib.DrawRectangleRec(b.R(x - 0.02f, 0.4f, 0.22f, 0.2f), b.C(look == WallLook.Trims ? 0xFFFFFF : trim));
            Raylib.DrawRectangleRec(b.R(x, 0.42f, 0.18f, 0.16f), b.C(0x7FC4E8));
        }
        Raylib.DrawRectangleRec(b.R(0.43f, 0.6f, 0.14f, 0.26f), b.C(0x3B2A1E));
        Raylib.DrawRectangleLinesEx(front, b.L(0.025f), b.C(0x4A3B2C));
    }

    /// <summary>A plain cream wall under the roof pictures, so the roof reads as a roof.</summary>
    private static void WallUnder(Box b)
    {
        // Roof methods call this first: the wall starts at 0.58 and their eaves reach 0.6 or
        // lower, so the overlap hides the wall's top edge.
        Raylib.DrawRectangleRec(b.R(0.22f, 0.58f, 0.56f, 0.3f), b.C(0xF1E3C6));
        Raylib.DrawRectangleRec(b.R(0.44f, 0.68f, 0.12f, 0.2f), b.C(0x8B5A2B));
    }

    private static void RoofRed(Box b)
    {
        WallUnder(b);
        // The chimney goes in before the roof, which then hides its foot.
        Raylib.DrawRectangleRec(b.R(0.62f, 0.16f, 0.1f, 0.22f), b.C(0xB34A2E));
        Tri(b.P(0.06f, 0.6f), b.P(0.94f, 0.6f), b.P(0.5f, 0.18f), b.C(0xD2553F));
        Raylib.DrawLineEx(b.P(0.06f, 0.6f), b.P(0.5f, 0.18f), b.L(0.04f), b.C(0x9A3B2A));
        Raylib.DrawLineEx(b.P(0.94f, 0.6f), b.P(0.5f, 0.18f), b.L(0.04f), b.C(0x9A3B2A));
    }

    private static void RoofSlate(Box b)
    {
        WallUnder(b);
        Raylib.DrawRectangleRec(b.R(0.26f, 0.2f, 0.1f, 0.24f), b.C(0xE9E4DA));
        // Three centred bands, narrower and lighter towards the top, stand in for the slope; the
        // top one covers the chimney from 0.32 down.
        Raylib.DrawRectangleRec(b.R(0.06f, 0.5f, 0.88f, 0.1f), b.C(0x4E6A8A));
        Raylib.DrawRectangleRec(b.R(0.14f, 0.4f, 0.72f, 0.1f), b.C(0x5F7FA3));
        Raylib.DrawRectangleRec(b.R(0.26f, 0.32f, 0.48f, 0.08f), b.C(0x6E90B6));
        Raylib.DrawRectangleLinesEx(b.R(0.06f, 0.5f, 0.88f, 0.1f), b.L(0.02f), b.C(0x2F4560));
    }

    private static void RoofStraw(Box b)
    {
        WallUnder(b);
        Tri(b.P(0.04f, 0.62f), b.P(0.96f, 0.62f), b.P(0.5f, 0.12f), b.C(0xE8C35A));
        Raylib.DrawRectangleRounded(b.R(0.02f, 0.56f, 0.96f, 0.1f), 0.6f, 6, b.C(0xC9A23E));
        for (var i = 0; i < 5; i++)
        {
            // Strands end at 0.2, 0.35, 0.5, 0.65 and 0.8, symmetric about the ridge.
            var x = 0.2f + i * 0.15f;
            Raylib.DrawLineEx(b.P(0.5f, 0.16f), b.P(x, 0.56f), b.L(0.015f), b.C(0xB8922F));
        }
        // Drawn last to cover the point where the strands meet.
        Raylib.DrawCircleV(b.P(0.5f, 0.13f), b.L(0.05f), b.C(0xF3D67A));
    }

    private static void DoorWood(Box b)
    {
        var leaf = b.R(0.3f, 0.14f, 0.4f, 0.72f);
        Raylib.DrawRectangleRec(leaf, b.C(0x8B5A2B));
        Raylib.DrawRectangleRec(b.R(0.32f, 0.3f, 0.36f, 0.05f), b.C(0x6B4220));
        Raylib.DrawRectangleRec(b.R(0.32f, 0.62f, 0.36f, 0.05f), b.C(0x6B4220));
        Raylib.DrawCircleV(b.P(0.62f, 0.5f), b.L(0.035f), b.C(0xF2C94C));
        Raylib.DrawRectangleLinesEx(leaf, b.L(0.025f), b.C(0x4A2E14));
        // The step starts at 0.86, exactly where the leaf ends (0.14 + 0.72).
        Raylib.DrawRectangleRec(b.R(0.24f, 0.86f, 0.52f, 0.06f), b.C(0xC9B28A));
    }

    private static void DoorRound(Box b)
    {
        // The arch is the upper half circle. Its radius is half the leaf's width and its centre
        // lies on the leaf's top edge, so the two join into one shape; change them together.
        Raylib.DrawCircleSector(b.P(0.5f, 0.38f), b.L(0.2f), 180f, 360f, 16, b.C(0x3E9E5C));
        Raylib.DrawRectangleRec(b.R(0.3f, 0.38f, 0.4f, 0.48f), b.C(0x3E9E5C));
        Raylib.DrawCircleV(b.P(0.5f, 0.38f), b.L(0.08f), b.C(0xBFE3F5));
        Raylib.DrawCircleLinesV(b.P(0.5f, 0.38f), b.L(0.08f), b.C(0x2A6E3F));
        Raylib.DrawCircleV(b.P(0.5f, 0.62f), b.L(0.045f), b.C(0xF2C94C));
        Raylib.DrawRectangleRounded(b.R(0.2f, 0.86f, 0.6f, 0.07f), 0.5f, 6, b.C(0xA7ACB2));
    }

    private static void DoorDouble(Box b)
    {
        Raylib.DrawRectangleRec(b.R(0.18f, 0.14f, 0.64f, 0.08f), b.C(0xF3F0E8));
        Raylib.DrawRectangleRec(b.R(0.18f, 0.22f, 0.64f, 0.04f), b.C(0xC8423A));
        // The two leaves mirror each other about 0.5 with a gap of 0.02, and the panes and knobs
        // below follow the same mirroring.
        Raylib.DrawRectangleRec(b.R(0.28f, 0.3f, 0.21f, 0.56f), b.C(0xC8423A));
        Raylib.DrawRectangleRec(b.R(0.51f, 0.3f, 0.21f, 0.56f), b.C(0xC8423A));
        Raylib.DrawRectangleRec(b.R(0.32f, 0.36f, 0.13f, 0.16f), b.C(0xFFE9B0));
        Raylib.DrawRectangleRec(b.R(0.55f, 0.36f, 0.13f, 0.16f), b.C(0xFFE9B0));
        Raylib.DrawCircleV(b.P(0.46f, 0.62f), b.L(0.025f), b.C(0xF2C94C));
        Raylib.DrawCircleV(b.P(0.54f, 0.62f), b.L(0.025f), b.C(0xF2C94C));
        Raylib.DrawRectangleRec(b.R(0.22f, 0.86f, 0.56f, 0.06f), b.C(0xC9B28A));
    }

    /// <summary>A strip of lawn under the garden pictures.</summary>
    private static void Lawn(Box b) => Raylib.DrawRectangleRounded(b.R(0.04f, 0.7f, 0.92f, 0.18f), 0.5f, 6, b.C(0x7CC35A));

    private static void FencePicket(Box b)
    {
        Lawn(b);
        Raylib.DrawRectangleRec(b.R(0.08f, 0.44f, 0.84f, 0.06f), b.C(0xE4E0D6));
        Raylib.DrawRectangleRec(b.R(0.08f, 0.62f, 0.84f, 0.06f), b.C(0xE4E0D6));
        for (var i = 0; i < 6; i++)
        {
            // A step of 0.145 and a width of 0.08 leave gaps of 0.065 where the rails show; the
            // last picket ends at 0.905, just inside the rails' end at 0.92.
            var x = 0.1f + i * 0.145f;
            Raylib.DrawRectangleRec(b.R(x, 0.32f, 0.08f, 0.46f), b.C(0xFFFFFF));
            Tri(b.P(x, 0.32f), b.P(x + 0.08f, 0.32f), b.P(x + 0.04f, 0.24f), b.C(0xFFFFFF));
            Raylib.DrawRectangleLinesEx(b.R(x, 0.32f, 0.08f, 0.46f), b.L(0.01f), b.C(0xB8B2A6));
        }
    }

    private static void FenceHedge(Box b)
    {
        Lawn(b);
        Raylib.DrawRectangleRounded(b.R(0.06f, 0.4f, 0.88f, 0.38f), 0.4f, 8, b.C(0x3F8F3A));
        Raylib.DrawRectangleRounded(b.R(0.1f, 0.4f, 0.8f, 0.1f), 0.5f, 8, b.C(0x57A84A));
        // The bushes reach down to 0.42, past the hedge's top at 0.4, so they seem to grow out of
        // it.
        Raylib.DrawCircleV(b.P(0.26f, 0.3f), b.L(0.12f), b.C(0x4E9E45));
        Raylib.DrawCircleV(b.P(0.74f, 0.3f), b.L(0.12f), b.C(0x4E9E45));
        // Despite the list's name, these dots are painted a single dark green, as flecks in the
        // hedge.
        ReadOnlySpan<(float X, float Y)> flowers = [(0.2f, 0.56f), (0.46f, 0.62f), (0.7f, 0.54f)];
        foreach (var (x, y) in flowers)
            Raylib.DrawCircleV(b.P(x, y), b.L(0.03f), b.C(0x2E6E2A));
    }

    private static void FenceFlowers(Box b)
    {
        Raylib.DrawRectangleRounded(b.R(0.06f, 0.62f, 0.88f, 0.2f), 0.4f, 6, b.C(0x7A4E2D));
        // The length of this list sets the number of flowers; five at a step of 0.17 run from 0.16
        // to 0.84, centred in the bed, so another colour needs a smaller step.
        ReadOnlySpan<int> colours = [0xFF6FA8, 0xFFD23F, 0xA77BFF, 0xFF8A3D, 0xFF6FA8];
        for (var i = 0; i < colours.Length; i++)
        {
            var x = 0.16f + i * 0.17f;
            // Alternating heights keep the row from looking stiff: even flowers stand higher than
            // odd ones.
            var y = i % 2 == 0 ? 0.42f : 0.48f;
            Raylib.DrawLineEx(b.P(x, y), b.P(x, 0.66f), b.L(0.025f), b.C(0x4E9E45));
            for (var k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart. Their centres are about 0.053 from each
                // other and their radius is 0.04, so they overlap into a closed ring, and the
                // heart drawn afterwards covers the middle and the stem's end.
                var a = k * MathF.Tau / 5f;
                Raylib.DrawCircleV(b.P(x + 0.045f * MathF.Cos(a), y + 0.045f * MathF.Sin(a)), b.L(0.04f), b.C(colours[i]));
            }
            Raylib.DrawCircleV(b.P(x, y), b.L(0.03f), b.C(0xFFF2A8));
        }
    }
}
