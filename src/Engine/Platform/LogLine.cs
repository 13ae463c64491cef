namespace Hearthwood.Engine;

/// <summary>
/// Formats a log line (<c>[tag] message (context)</c>) into one kept buffer, so a line logged every
/// frame, or a trade's line naming its trader, makes no string. Callers hold the log's lock.
/// </summary>
internal static class LogLine
{
    private static char[] _buffer = new char[512];

    public static ReadOnlySpan<char> Format(LogLevel level, string message, object? context)
    {
        while (true)
        {
            if (TryFormat(_buffer, level, message, context, out var written)) return _buffer.AsSpan(0, written);
            _buffer = new char[_buffer.Length * 2];
        }
    }

    /// <summary>The same line as a string, for the few lines written outside the log's lock.</summary>
    public static string Text(LogLevel level, string message) => $"[{Tag(level)}] {message}";

    /// <summary>The line that stands for a run of identical lines after the first.</summary>
    public static bool TryFormatRepeats(Span<char> into, int repeats, out int written) =>
        into.TryWrite($"  (previous line repeated {repeats} more times)", out written);

    private static bool TryFormat(Span<char> into, LogLevel level, string message, object? context, out int written)
    {
        if (!into.TryWrite($"[{Tag(level)}] {message}", out written)) return false;
        if (context == null) return true;
        var rest = into[written..];
        if (!" (".TryCopyTo(rest)) return false;
        rest = rest[2..];
        int described;
        switch (context)
        {
            case Component component:
                if (!component.TryDescribe(rest, out described)) return false;
                break;
            case SceneObject obj:
                if (!obj.name.TryCopyTo(rest)) return false;
                described = obj.name.Length;
                break;
            default:
                var text = context.ToString() ?? "";
                if (!text.TryCopyTo(rest)) return false;
                described = text.Length;
                break;
        }
        rest = rest[described..];
        if (rest.Length < 1) return false;
        rest[0] = ')';
        written += 2 + described + 1;
        return true;
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Debug => "debug",
        _ => "info",
    };
}
