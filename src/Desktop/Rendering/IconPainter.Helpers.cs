using Raylib_cs;

namespace Hearthwood.Desktop;

// The hired helpers' pictures: the helper itself (for a hut's sign), and the icons of their jobs.
internal static partial class IconPainter
{
    private static void Helper(Box b)
    {
        // A round face under a wide straw hat, over green shoulders.
        Raylib.DrawRectangleRounded(b.R(0.2f, 0.72f, 0.6f, 0.3f), 0.6f, 8, b.C(0x4C9A4C));
        Raylib.DrawCircleV(b.P(0.5f, 0.55f), b.L(0.22f), b.C(0xF0C29A));
        Raylib.DrawCircleV(b.P(0.42f, 0.56f), b.L(0.03f), b.C(0x222222));
        Raylib.DrawCircleV(b.P(0.58f, 0.56f), b.L(0.03f), b.C(0x222222));
        Raylib.DrawRing(b.P(0.5f, 0.62f), b.L(0.07f), b.L(0.095f), 20f, 160f, 8, b.C(0x8A4B2A));
        Raylib.DrawEllipse((int)b.P(0.5f, 0.36f).X, (int)b.P(0.5f, 0.36f).Y, b.L(0.4f), b.L(0.08f), b.C(0xC98B2E));
        Raylib.DrawRectangleRounded(b.R(0.31f, 0.12f, 0.38f, 0.24f), 0.5f, 8, b.C(0xC98B2E));
        Raylib.DrawRectangle((int)b.P(0.31f, 0.28f).X, (int)b.P(0.31f, 0.28f).Y, (int)b.L(0.38f), (int)MathF.Max(1f, b.L(0.05f)), b.C(0x6B3A1F));
    }

    private static void Axe(Box b)
    {
        // A handle across the square and a broad steel head at its top.
        Raylib.DrawLineEx(b.P(0.22f, 0.86f), b.P(0.7f, 0.2f), b.L(0.09f), b.C(0xA06A3B));
        Quad(b.P(0.52f, 0.1f), b.P(0.86f, 0.24f), b.P(0.78f, 0.52f), b.P(0.6f, 0.34f), b.C(0x5E6A75));
        Quad(b.P(0.56f, 0.14f), b.P(0.82f, 0.26f), b.P(0.76f, 0.46f), b.P(0.62f, 0.32f), b.C(0xC9D1D9));
    }

    private static void Crate(Box b)
    {
        // A wooden crate: boards with a cross brace.
        var frame = b.R(0.14f, 0.2f, 0.72f, 0.64f);
        Raylib.DrawRectangleRec(frame, b.C(0xC9773A));
        Raylib.DrawLineEx(b.P(0.14f, 0.41f), b.P(0.86f, 0.41f), b.L(0.03f), b.C(0x8B5A2B));
        Raylib.DrawLineEx(b.P(0.14f, 0.63f), b.P(0.86f, 0.63f), b.L(0.03f), b.C(0x8B5A2B));
        Raylib.DrawLineEx(b.P(0.18f, 0.24f), b.P(0.82f, 0.8f), b.L(0.07f), b.C(0xA95F2A));
        Raylib.DrawRectangleLinesEx(frame, b.L(0.06f), b.C(0x6B4220));
    }
}
