/*
 * Decodes an image file into one packed 0xRRGGBB number per pixel, row by row from the top, and
 * answers colour questions from that array. Load copies the pixels out and frees Raylib's memory
 * before it returns, so a Screenshot owns managed data alone and needs no disposal.
 */
using Raylib_cs;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>A screenshot's pixels, read with Raylib's image loader (no window needed).</summary>
internal sealed unsafe class Screenshot
{
    private readonly uint[] _pixels;

    private Screenshot(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var colours = Raylib.LoadImageColors(image);
            var pixels = new uint[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = colours[i];
                // Alpha is dropped: R 18, G 52, B 86 packs to 0x123456.
                pixels[i] = (uint)(c.R << 16 | c.G << 8 | c.B);
            }
            Raylib.UnloadImageColors(colours);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // x must stay below Width, since a larger one lands in a later row instead of failing.
            var p = _pixels[y * Width + x];
            return ((int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF, (int)p & 0xFF);
        }
    }

    public int DistinctColours() => _pixels.Distinct().Count();

    /// <summary>The most common colour, with channels rounded to 16 levels, and its share of the picture.</summary>
    public ((int R, int G, int B) Colour, double Share) Dominant()
    {
        // The mask clears each channel's low four bits, and the 8 added below moves the result to
        // the middle of its 16-wide bucket: 55 becomes 48, then 56.
        var best = _pixels.GroupBy(p => p & 0xF0F0F0).MaxBy(g => g.Count())!;
        var key = best.Key;
        return ((((int)(key >> 16) & 0xFF) + 8, ((int)(key >> 8) & 0xFF) + 8, ((int)key & 0xFF) + 8), best.Count() / (double)_pixels.Length);
    }

    /// <summary>Pixels in the region (y from the top) that pass the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        // x1 and y1 are exclusive. Clamping to the picture makes a region wholly outside it count
        // 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
