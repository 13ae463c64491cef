using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Stands in for the analytics service: every call is appended as one JSON line with a UTC
/// timestamp to <see cref="FileName"/> in the data directory, where tests and people can read it.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static bool _warnedEarlyEvent;

    /// <summary>The build version sent with every event; none until set.</summary>
    public static string? BuildVersion { get; private set; }

    public static bool isInitialized { get; private set; }

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Sets the build version for all platforms.</summary>
    public static void SetBuildVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        BuildVersion = version;
    }

    /// <summary>Starts the service; calling it again is harmless and recorded again.</summary>
    public static void Initialize()
    {
        isInitialized = true;
        Append("initialize", null, null);
    }

    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (!isInitialized && !_warnedEarlyEvent)
        {
            // The real service would queue it; keep it, but say that the start-up order is off.
            _warnedEarlyEvent = true;
            Log.Warning($"Analytics: progression event \"{progression}\" sent before the service was initialised.");
        }
        Append("progression", status, progression);
    }

    private static void Append(string kind, ProgressionStatus? status, string? progression)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", kind);
            if (status is { } s) json.WriteString("status", s.ToString());
            if (progression != null) json.WriteString("progression", progression);
            if (BuildVersion != null) json.WriteString("build", BuildVersion);
            json.WriteEndObject();
        }
        buffer.Write("\n"u8);
        var path = FilePath;
        try
        {
            using var file = LineFile.Open(path);
            LineFile.Append(file, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: could not write {path}: {e.Message}");
        }
    }

    internal static void Reset()
    {
        BuildVersion = null;
        isInitialized = false;
        _warnedEarlyEvent = false;
    }
}
