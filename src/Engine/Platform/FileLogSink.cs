using System.Text;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// Appends every line, with a timestamp, to a log file in the data directory. A run of identical
/// lines is folded into one count, as on the console. The log never stops the game: a line the
/// disk refuses is dropped, and the first such loss is told on the console.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Stream _stream;
    private readonly string _path;
    private readonly TextWriter _console;
    private string? _last;
    private int _repeats;
    private bool _toldLoss;

    /// <summary>Opens the file for appending; throws IOException when the path is not a regular file.</summary>
    public FileLogSink(string path, TextWriter? console = null)
        : this(Open(path), path, console)
    {
    }

    internal FileLogSink(Stream stream, string path, TextWriter? console)
    {
        _stream = stream;
        _path = path;
        _console = console ?? Console.Error;
    }

    public void Write(LogLevel level, string message, string? context)
    {
        var line = ConsoleLogSink.Format(level, message, context);
        if (line == _last)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        _last = line;
        Append(line);
    }

    public void Dispose()
    {
        FlushRepeats();
        _stream.Dispose();
    }

    private void FlushRepeats()
    {
        if (_repeats > 0) Append(ConsoleLogSink.RepeatLine(_repeats));
        _repeats = 0;
    }

    private void Append(string line)
    {
        try
        {
            LineFile.Append(_stream, Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {line}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (_toldLoss) return;
            _toldLoss = true;
            _console.WriteLine(ConsoleLogSink.Format(LogLevel.Warning, $"Log file {_path} refused a line ({e.Message}); lines it cannot take are dropped.", null));
        }
    }

    private static FileStream Open(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return LineFile.Open(full);
    }
}
