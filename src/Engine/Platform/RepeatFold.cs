namespace Hearthwood.Engine;

/// <summary>
/// Folds a run of identical log lines into the first and a count: keeps a copy of the last line
/// in a buffer of its own, since the line a sink is given lives in the log's buffer.
/// </summary>
internal sealed class RepeatFold
{
    private char[] _last = new char[256];
    private int _lastLength = -1;
    private int _repeats;

    /// <summary>True when the line repeats the last one (and is counted); else it becomes the last one.</summary>
    public bool Repeats(ReadOnlySpan<char> line)
    {
        if (_lastLength >= 0 && line.SequenceEqual(_last.AsSpan(0, _lastLength)))
        {
            _repeats++;
            return true;
        }
        if (line.Length > _last.Length) _last = new char[Math.Max(line.Length, _last.Length * 2)];
        line.CopyTo(_last);
        _lastLength = line.Length;
        return false;
    }

    /// <summary>The count line for the repeats since the last line was first written, if there were any; the count starts over.</summary>
    public bool TakeRepeatLine(Span<char> into, out int written)
    {
        written = 0;
        if (_repeats == 0) return false;
        var repeats = _repeats;
        _repeats = 0;
        return LogLine.TryFormatRepeats(into, repeats, out written);
    }
}
