using System.Globalization;

/// <summary>
/// A line of text written into a buffer that is kept, so code that works out the same words again
/// and again (a guide's line, a price) makes a new string only when the words differ from the
/// ones it shows.
/// </summary>
public sealed class TextLine
{
    private char[] _chars = new char[64];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, Length);

    public TextLine Clear()
    {
        Length = 0;
        return this;
    }

    public TextLine Append(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(_chars.AsSpan(Length));
        Length += text.Length;
        return this;
    }

    public TextLine Append(char c)
    {
        Room(1);
        _chars[Length++] = c;
        return this;
    }

    public TextLine Append(int value)
    {
        Room(11);
        value.TryFormat(_chars.AsSpan(Length), out var written, provider: CultureInfo.InvariantCulture);
        Length += written;
        return this;
    }

    /// <summary>
    /// <paramref name="shown"/> itself when it already says this, else the string of it: one made
    /// for the same words before, or a new one (kept while there are fewer than <see cref="MostKept"/>).
    /// </summary>
    public string Keep(string shown)
    {
        var chars = Chars;
        if (chars.SequenceEqual(shown)) return shown;
        if (Kept.TryGetValue(chars, out var known)) return known;
        var made = new string(chars);
        if (Said.Count < MostKept) Said[made] = made;
        return made;
    }

    /// <summary>Keeps the string of these words ahead of their first showing; false once no more are kept.</summary>
    public bool KeepAhead()
    {
        if (Said.Count >= MostKept) return false;
        Keep("");
        return true;
    }

    // Lines come round again (a price counting down, a level played anew), so their strings are kept, up to a bound
    // (room for a level's worth from the start, so keeping one more rarely grows the table in play).
    public const int MostKept = 4096;
    private static readonly Dictionary<string, string> Said = new(1024, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> Kept = Said.GetAlternateLookup<ReadOnlySpan<char>>();

    public override string ToString() => new(Chars);

    private void Room(int more)
    {
        if (Length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, Length + more));
    }
}
