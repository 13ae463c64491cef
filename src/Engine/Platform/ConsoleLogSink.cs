using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>Writes lines to standard error, folding a run of identical lines into one count.</summary>
internal sealed class ConsoleLogSink : ILogSink, IDisposable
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
        Print(line);
    }

    private void FlushRepeats()
    {
        if (_repeats > 0) Print(RepeatLine(_repeats));
        _repeats = 0;
    }

    public void Dispose()
    {
        FlushRepeats();
        try { _out.Flush(); }
        catch (IOException) { }
    }

    // A console that cannot take a line has nowhere to say so; the game goes on.
    private void Print(string line)
    {
        try { _out.WriteLine(line); }
        catch (IOException) { }
    }

    internal static string RepeatLine(int repeats) => $"  (previous line repeated {repeats} more times)";

    internal static string Format(LogLevel level, string message, string? context)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" };
        return context == null ? $"[{tag}] {message}" : $"[{tag}] {message} ({context})";
    }
}
