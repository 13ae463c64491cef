namespace Hearthwood.Engine;

/// <summary>Writes lines to standard error, folding a run of identical lines into one count.</summary>
public sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _out;
    private string? _last;
    private int _repeats;

    public ConsoleLogSink(TextWriter? output = null) => _out = output ?? Console.Error;

    public void Write(LogLevel level, string message, string? context)
    {
        var line = Format(level, message, context);
        if (line == _last) { _repeats++; return; }
        FlushRepeats();
        _last = line;
        _out.WriteLine(line);
    }

    private void FlushRepeats()
    {
        if (_repeats > 0) _out.WriteLine($"  (previous line repeated {_repeats} more times)");
        _repeats = 0;
    }

    public void Dispose()
    {
        FlushRepeats();
        _out.Flush();
    }

    internal static string Format(LogLevel level, string message, string? context)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        return context == null ? $"[{tag}] {message}" : $"[{tag}] {message} ({context})";
    }
}
