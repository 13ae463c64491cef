using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Integer preferences in prefs.json in the data directory. Every write is saved at once through a
/// temporary file and a rename, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>Far beyond any real preference file; a bigger one is damage, not preferences.</summary>
    public const long MaxFileBytes = 1 << 20;

    private static Dictionary<string, int>? _values;
    private static string? _loadedFrom;
    private static bool _warnedUnsaved;

    private static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values().TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => Values().ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        Values()[key] = value;
        Save();
    }

    public static void DeleteKey(string key)
    {
        if (Values().Remove(key)) Save();
    }

    /// <summary>Drops the in-memory copy so the next read comes from disk, as a new process would see it.</summary>
    internal static void Reload()
    {
        _values = null;
        _loadedFrom = null;
        _warnedUnsaved = false;
    }

    private static Dictionary<string, int> Values()
    {
        var path = FilePath;
        if (_values != null && _loadedFrom == path) return _values;
        _loadedFrom = path;
        _values = Read(path);
        return _values;
    }

    private static Dictionary<string, int> Read(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return new Dictionary<string, int>();
        if (kind != FileKind.Regular)
        {
            // Left where it is: a pipe or a directory is somebody's, not a damaged file of ours.
            Log.Warning($"Preferences file {path} is {FileKinds.Describe(kind)}, not a regular file; using defaults.");
            return new Dictionary<string, int>();
        }
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new InvalidDataException($"{length} bytes is more than preferences ever take");
            return PrefsJson.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Preferences file {path} is damaged ({e.Message}); using defaults. It will be replaced by the next change.");
            return new Dictionary<string, int>();
        }
    }

    // A full disk, a read-only directory or something else in the file's place keeps the values
    // for this run only: preferences never stop the game.
    private static void Save()
    {
        var path = FilePath;
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            WarnUnsaved(path, $"it is {FileKinds.Describe(kind)}");
            return;
        }
        var temp = path + ".tmp";
        try
        {
            if (FileKinds.Of(temp) is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"{temp} is not a regular file");
            File.WriteAllBytes(temp, PrefsJson.Write(_values!));
            File.Move(temp, path, overwrite: true);
            _warnedUnsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (FileKinds.Of(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            WarnUnsaved(path, e.Message);
        }
    }

    private static void WarnUnsaved(string path, string reason)
    {
        if (_warnedUnsaved) return;
        _warnedUnsaved = true;
        Log.Warning($"Preferences could not be saved to {path} ({reason}); changes last until the game quits.");
    }
}
