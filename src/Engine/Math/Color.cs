/*
 * Holds a colour as four floats and converts it to and from hex text at eight bits per channel.
 * The constructor stores components as given; ToHex clamps them through To8.
 */
using System.Globalization;

namespace Hearthwood.Engine;

/// <summary>A linear RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so shift them up and append opaque: FF8000 becomes FF8000FF,
        // matching the eight-digit layout unpacked below.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Alpha is written only below 1, so 0.999 still adds "FF"; TryParseHex reads both lengths.
    /// </summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{To8(r):X2}{To8(g):X2}{To8(b):X2}{(a < 1f ? To8(a).ToString("X2", CultureInfo.InvariantCulture) : "")}");

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without this clamp, t = 1.5 would overshoot b.
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>
    /// Clamping keeps the result within two hex digits; 0.5 gives 127.5, which rounds to 128 (80).
    /// </summary>
    private static int To8(float v) => (int)MathF.Round(Mathf.Clamp01(v) * 255f);
}
