/*
 * Draws the awning and window icons from plain Raylib shapes. The entries of PieceNames call these
 * methods, passing two stripe colours or a WindowLook to tell the variants apart. Shapes are
 * painted back to front, so reordering the calls changes what covers what.
 */
using Raylib_cs;

namespace Hearthwood.Desktop;

// The pictures of the later levels' house pieces: the cotton awning over the door and the glass
// in the front windows, drawn in the colours the variants have in the scene.
internal static partial class IconPainter
{
    /// <summary>
    /// Windows tests for Round and Shutters and draws anything else as Boxes, so a new value needs
    /// its own branch.
    /// </summary>
    private enum WindowLook { Shutters, Boxes, Round }

    private static void Awning(Box b, int stripe, int between)
    {
        // The wall and door it shades, then the canopy as a slanted band of stripes with a scalloped edge.
        Raylib.DrawRectangleRec(b.R(0.14f, 0.3f, 0.72f, 0.6f), b.C(0xF1E3C6));
        Raylib.DrawRectangleRec(b.R(0.38f, 0.5f, 0.24f, 0.4f), b.C(0x8B5A2B));
        // Count and step belong together: five stripes of 0.16 run from 0.1 to 0.9 along the lower
        // edge.
        const int stripes = 5;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = 0.1f + i * 0.16f;
            var colour = b.C(i % 2 == 0 ? stripe : between);
            // The top edge sits 0.04 further right than the bottom, which gives the slant: the
            // first stripe spans 0.14 to 0.3 above and 0.1 to 0.26 below.
            Quad(b.P(x0 + 0.04f, 0.2f), b.P(x0 + 0.2f, 0.2f), b.P(x0 + 0.16f, 0.44f), b.P(x0, 0.44f), colour);
            // The radius is half a stripe's width, so neighbouring scallops meet without a gap; 0
            // to 180 degrees is the lower half, as y grows downwards.
            Raylib.DrawCircleSector(b.P(x0 + 0.08f, 0.44f), b.L(0.08f), 0f, 180f, 10, colour);
        }
        Raylib.DrawLineEx(b.P(0.14f, 0.2f), b.P(0.9f, 0.2f), b.L(0.02f), b.C(0x6B4220));
        Raylib.DrawLineEx(b.P(0.12f, 0.44f), b.P(0.12f, 0.9f), b.L(0.025f), b.C(0xE4E0D6));
        Raylib.DrawLineEx(b.P(0.88f, 0.44f), b.P(0.88f, 0.9f), b.L(0.025f), b.C(0xE4E0D6));
    }

    private static void Windows(Box b, WindowLook look)
    {
        Raylib.DrawRectangleRec(b.R(0.06f, 0.22f, 0.88f, 0.62f), b.C(0xD8C3A0));
        // These are window centres, and the shapes below are offset to both sides of them.
        ReadOnlySpan<float> windows = [0.28f, 0.72f];
        foreach (var x in windows)
        {
            if (look == WindowLook.Round)
            {
                Raylib.DrawCircleV(b.P(x, 0.5f), b.L(0.16f), b.C(0xC9A23E));
                Raylib.DrawCircleV(b.P(x, 0.5f), b.L(0.12f), b.C(0xBDEBFA));
                Raylib.DrawCircleV(b.P(x - 0.04f, 0.46f), b.L(0.03f), b.C(0xFFFFFF));
                continue;
            }
            Raylib.DrawRectangleRec(b.R(x - 0.13f, 0.36f, 0.26f, 0.28f), b.C(0xF4F1E8));
            Raylib.DrawRectangleRec(b.R(x - 0.1f, 0.39f, 0.2f, 0.22f), b.C(0xBDEBFA));
            Raylib.DrawLineEx(b.P(x, 0.39f), b.P(x, 0.61f), b.L(0.018f), b.C(0xF4F1E8));
            Raylib.DrawLineEx(b.P(x - 0.1f, 0.5f), b.P(x + 0.1f, 0.5f), b.L(0.018f), b.C(0xF4F1E8));
            Raylib.DrawLineEx(b.P(x - 0.07f, 0.42f), b.P(x - 0.03f, 0.47f), b.L(0.015f), b.C(0xFFFFFF));
            if (look == WindowLook.Shutters)
            {
                // The frame reaches 0.13 from the centre and the shutters start at 0.14, leaving a
                // sliver of wall between.
                Raylib.DrawRectangleRec(b.R(x - 0.21f, 0.36f, 0.07f, 0.28f), b.C(0x3E9E5C));
                Raylib.DrawRectangleRec(b.R(x + 0.14f, 0.36f, 0.07f, 0.28f), b.C(0x3E9E5C));
            }
            else
            {
                Raylib.DrawRectangleRec(b.R(x - 0.15f, 0.66f, 0.3f, 0.08f), b.C(0x8B5A2B));
                ReadOnlySpan<int> blooms = [0xFF6FA8, 0xFFD23F, 0xA77BFF];
                for (var i = 0; i < blooms.Length; i++)
                    Raylib.DrawCircleV(b.P(x - 0.09f + i * 0.09f, 0.65f), b.L(0.035f), b.C(blooms[i]));
            }
        }
        Raylib.DrawRectangleLinesEx(b.R(0.06f, 0.22f, 0.88f, 0.62f), b.L(0.02f), b.C(0x8A6A44));
    }
}
