using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>The engine's log: information, warning and error lines to every attached sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();

    internal static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    internal static void AddSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Add(sink);
    }

    internal static void RemoveSink(ILogSink sink)
    {
        lock (Sinks) Sinks.Remove(sink);
    }

    internal static void ClearSinks()
    {
        lock (Sinks)
        {
            foreach (var s in Sinks) (s as IDisposable)?.Dispose();
            Sinks.Clear();
        }
    }

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An exception thrown by a hook or callback: reported, and the rest of that call is skipped.</summary>
    public static void Exception(Exception e, object? context = null) =>
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}", context);

    /// <summary>Whether a line at this level would be written: lets a caller skip building a costly one.</summary>
    public static bool Shows(LogLevel level) => level >= MinimumLevel;

    public static void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel) return;
        lock (Sinks)
        {
            if (Sinks.Count == 0) return;
            var line = LogLine.Format(level, message, context);
            foreach (var s in Sinks) s.Write(level, message, line);
        }
    }
}
