using System.Text;

namespace Hearthwood.Desktop;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts on screen, so drawing the same text every frame
/// converts it once. Forgets everything when it grows past a bound (texts that change each frame).
/// </summary>
internal sealed class TextCache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var bytes)) return bytes;
        if (_bytes.Count >= MaxEntries) _bytes.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _bytes[text] = bytes;
        return bytes;
    }
}
