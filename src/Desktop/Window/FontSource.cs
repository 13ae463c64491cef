using System.Diagnostics;
using Raylib_cs;

namespace Hearthwood.Desktop.Window;

/// <summary>
/// Finds the system's bold sans-serif TrueType font through fontconfig and loads it; Raylib's
/// built-in font stands in when none is found. The search starts before the window opens, so it
/// costs no start-up time.
/// </summary>
internal sealed class FontSource
{
    public const int BaseSize = 72;
    private readonly Task<string?> _search = Task.Run(FindFile);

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
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            return process.ExitCode == 0 && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsTrueType(string path) =>
        File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>Loads the found font with Latin-1 and a few symbols; the default font when that fails.</summary>
    public Font Load(out string description)
    {
        var path = _search.Result;
        if (path != null)
        {
            var codepoints = new List<int>();
            for (var c = 32; c < 127; c++) codepoints.Add(c);
            for (var c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange([0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2713, 0x2605]);
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints.ToArray(), codepoints.Count);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                description = path;
                return font;
            }
        }
        description = "Raylib's built-in font";
        return Raylib.GetFontDefault();
    }
}
