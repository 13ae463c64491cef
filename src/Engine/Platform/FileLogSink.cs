using System.Globalization;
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
    private readonly RepeatFold _fold = new();
    private bool _toldLoss;

    // A line is written from these, kept, so writing one makes nothing.
    private char[] _chars = new char[512];
    private byte[] _bytes = new byte[1024];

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

    public void Write(LogLevel level, string message, ReadOnlySpan<char> line)
    {
        if (_fold.Repeats(line)) return;
        FlushRepeats();
        Append(line);
    }

    public void Dispose()
    {
        FlushRepeats();
        _stream.Dispose();
    }

    private void FlushRepeats()
    {
        Span<char> text = stackalloc char[64];
        if (_fold.TakeRepeatLine(text, out var written)) Append(text[..written]);
    }

    private void Append(ReadOnlySpan<char> line)
    {
        // The stamp is formatted by the date itself: through an interpolation it would be boxed.
        var now = DateTime.UtcNow;
        int stamp;
        while (!now.TryFormat(_chars, out stamp, "O", CultureInfo.InvariantCulture) || stamp + 2 + line.Length > _chars.Length)
            _chars = new char[Math.Max(_chars.Length * 2, line.Length + 64)];
        _chars[stamp] = ' ';
        line.CopyTo(_chars.AsSpan(stamp + 1));
        var length = stamp + 1 + line.Length;
        _chars[length++] = '\n';
        var needed = Encoding.UTF8.GetMaxByteCount(length);
        if (needed > _bytes.Length) _bytes = new byte[needed];
        var bytes = Encoding.UTF8.GetBytes(_chars.AsSpan(0, length), _bytes);
        try
        {
            LineFile.Append(_stream, _bytes.AsSpan(0, bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (_toldLoss) return;
            _toldLoss = true;
            _console.WriteLine(LogLine.Text(LogLevel.Warning, $"Log file {_path} refused a line ({e.Message}); lines it cannot take are dropped."));
        }
    }

    private static FileStream Open(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return LineFile.Open(full);
    }
}
