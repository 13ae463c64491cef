using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>Writes lines to standard error, folding a run of identical lines into one count.</summary>
internal sealed class ConsoleLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _out;
    private readonly RepeatFold _fold = new();

    public ConsoleLogSink(TextWriter? output = null) => _out = output ?? Console.Error;

    public void Write(LogLevel level, string message, ReadOnlySpan<char> line)
    {
        if (_fold.Repeats(line)) return;
        FlushRepeats();
        Print(line);
    }

    private void FlushRepeats()
    {
        Span<char> text = stackalloc char[64];
        if (_fold.TakeRepeatLine(text, out var written)) Print(text[..written]);
    }

    public void Dispose()
    {
        FlushRepeats();
        try { _out.Flush(); }
        catch (IOException) { }
    }

    // A console that cannot take a line has nowhere to say so; the game goes on.
    private void Print(ReadOnlySpan<char> line)
    {
        try { _out.WriteLine(line); }
        catch (IOException) { }
    }
}
