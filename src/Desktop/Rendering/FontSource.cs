/*
 * Loads the interface font in two stages. Constructing a FontSource starts Rasterise on the thread
 * pool, which asks fc-match for a path, reads that file and builds glyph data and an atlas image
 * in native memory, without touching the graphics context. Load then waits for that result,
 * uploads the atlas and returns a Raylib Font. It frees the atlas image as it goes, so one
 * instance serves one call to Load.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// Finds the system's bold sans-serif TrueType font through fontconfig and rasterises its glyphs,
/// with their mipmap levels, on a worker thread while the window opens; only the texture upload
/// waits for the window.
/// Raylib's built-in font stands in when no font is found or it cannot be read.
/// </summary>
internal sealed unsafe class FontSource
{
    /// <summary>
    /// Glyphs are rasterised at this height, and Load puts the same number in the Font because
    /// Raylib scales text by requested size over base size: text of 32 is drawn at half scale.
    /// </summary>
    public const int BaseSize = 64;
    private const int GlyphPadding = 4;
    /// <summary>
    /// Null means no usable font. An exception Rasterise does not catch surfaces in Load, wrapped
    /// by Result.
    /// </summary>
    private readonly Task<Atlas?> _atlas = Task.Run(Rasterise);

    private sealed class Atlas(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        public string Path { get; } = path;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Image { get; } = image;
    }

    public static string? FindFile()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null) return null;
            // Output is drained before the wait, so a full pipe cannot keep fc-match from exiting.
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            return process.ExitCode == 0 && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Win32Exception is what Process.Start throws when fc-match is not installed.
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Gives 95 + 96 + 8 = 199 characters, skipping the control codes 127 to 159; a character
    /// outside the set has no glyph in the atlas.
    /// </summary>
    private static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        return codepoints.ToArray();
    }

    private static Atlas? Rasterise()
    {
        var path = FindFile();
        if (path == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // The levels must be in the image before the upload, as Load's trilinear filter blends
        // between them.
        if (image.Width > 0) MipChain.AddTo(ref image);
        return new Atlas(path, glyphs, recs, codepoints.Length, image);
    }

    /// <summary>Uploads the rasterised font (needs the window); the default font when there is none.</summary>
    public Font Load(out string description)
    {
        var atlas = _atlas.Result;
        if (atlas != null && atlas.Image.Width > 0)
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = atlas.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = atlas.Glyphs,
                Recs = atlas.Recs,
                Texture = Raylib.LoadTextureFromImage(atlas.Image),
            };
            // The texture now holds the pixels; the glyph and rectangle arrays stay allocated
            // because the font points at them.
            Raylib.UnloadImage(atlas.Image);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            description = atlas.Path;
            return font;
        }
        description = "Raylib's built-in font";
        return Raylib.GetFontDefault();
    }
}
