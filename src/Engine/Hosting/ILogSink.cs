namespace Hearthwood.Engine.Hosting;

/// <summary>Receives every log line at or above the log's level.</summary>
public interface ILogSink
{
    /// <summary>
    /// One line: its level, its message, and the whole line as it is printed (<c>[tag] message (context)</c>).
    /// The line is a view of the log's own buffer, valid only during the call: a sink that keeps it copies it.
    /// </summary>
    void Write(LogLevel level, string message, ReadOnlySpan<char> line);
}
