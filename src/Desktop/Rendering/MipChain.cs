using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// Builds an image's mipmap levels on the CPU: each level the 2x2 box average of the one above,
/// as the driver's own generation does. A software GL driver compiles several shaders to make
/// them itself, which costs the first frame about a tenth of a second; made on the font's worker
/// thread, the upload just carries them.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels down to 1x1, the first included.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Bytes of all levels laid one after the other.</summary>
    public static int ChainSize(int width, int height, int channels)
    {
        var size = 0;
        var levels = LevelCount(width, height);
        for (var level = 0; level < levels; level++)
        {
            size += width * height * channels;
            (width, height) = Half(width, height);
        }
        return size;
    }

    /// <summary>Fills the levels after the first: <paramref name="chain"/> starts with the full-size pixels.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        var offset = 0;
        var levels = LevelCount(width, height);
        for (var level = 1; level < levels; level++)
        {
            var size = width * height * channels;
            var (w, h) = Half(width, height);
            Downsample(chain.Slice(offset, size), width, height, chain.Slice(offset + size, w * h * channels), channels);
            offset += size;
            (width, height) = (w, h);
        }
    }

    /// <summary>Replaces an uncompressed grey-and-alpha image's pixels with them plus all their levels.</summary>
    public static void AddTo(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1)
            throw new ArgumentException($"expected one level of grey-and-alpha pixels, got {image.Mipmaps} of {image.Format}", nameof(image));
        const int channels = 2;
        var size = ChainSize(image.Width, image.Height, channels);
        // Raylib's allocator, so that UnloadImage frees it like any image of its own.
        var data = (byte*)Raylib.MemAlloc((uint)size);
        var chain = new Span<byte>(data, size);
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).CopyTo(chain);
        Fill(chain, image.Width, image.Height, channels);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = LevelCount(image.Width, image.Height);
    }

    private static (int Width, int Height) Half(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    private static void Downsample(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int channels)
    {
        var (w, h) = Half(width, height);
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                for (var c = 0; c < channels; c++)
                {
                    var sum = source[(y0 * width + x0) * channels + c] + source[(y0 * width + x1) * channels + c]
                        + source[(y1 * width + x0) * channels + c] + source[(y1 * width + x1) * channels + c];
                    target[(y * w + x) * channels + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
