namespace Hearthwood.Engine;

/// <summary>Appends every line, with a timestamp, to a log file in the data directory.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message, string? context) =>
        _writer.WriteLine($"{DateTime.UtcNow:O} {ConsoleLogSink.Format(level, message, context)}");

    public void Dispose() => _writer.Dispose();
}
