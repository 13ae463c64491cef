namespace Hearthwood.Engine;

/// <summary>The size of the drawing surface in pixels; the front end keeps it current.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    internal static void SetSize(int w, int h)
    {
        // A placement or presentation still due belongs to the size it fell due at.
        if (Math.Max(1, w) != width || Math.Max(1, h) != height) Presentation.Settle();
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
