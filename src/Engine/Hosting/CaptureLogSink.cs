/*
 * Collects the level and message of each write in one list, in arrival order, which the queries
 * scan until it is cleared.
 */
namespace Hearthwood.Engine.Hosting;

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message, ReadOnlySpan<char> line) => _lines.Add((level, message));

    /// <summary>
    /// Runs lazily as the caller enumerates, so a write or clear midway makes the next step throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var l in _lines)
            if (l.Level == level) yield return l.Message;
    }

    /// <summary>
    /// Case-sensitive, and matches messages of any level.
    /// </summary>
    public bool Contains(string fragment)
    {
        foreach (var l in _lines)
            if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _lines.Clear();
}
