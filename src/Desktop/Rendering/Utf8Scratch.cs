using System.Text;

namespace Hearthwood.Desktop;

/// <summary>
/// The zero-terminated UTF-8 of one text at a time, for Raylib's text calls, written into one
/// buffer that is kept: a text that changes every frame (a price counting up) leaves no garbage.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _bytes = new byte[256];

    /// <summary>The text's bytes and a zero after them; the buffer is only good until the next call.</summary>
    public byte[] Encode(string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        if (length + 1 > _bytes.Length) _bytes = new byte[Math.Max(length + 1, _bytes.Length * 2)];
        Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[length] = 0;
        return _bytes;
    }
}
