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

    private const string TempSuffix = ".tmp";

    private static Dictionary<string, int>? _values;
    private static string? _loadedFrom;
    private static string? _loadedForSetting;
    private static bool _warnedUnsaved;

    // The file is there but could not be opened: it is kept, and this run writes nothing over it.
    private static bool _unreadable;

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
        _unreadable = false;
    }

    private static Dictionary<string, int> Values()
    {
        // Reads come during play (the level's number at every capture): the path is made again,
        // and the directory checked, only when the data directory setting changed.
        var setting = Application.DataPathSetting;
        if (_values != null && ReferenceEquals(setting, _loadedForSetting)) return _values;
        _loadedForSetting = setting;
        var path = FilePath;
        if (_values != null && _loadedFrom == path) return _values;
        _loadedFrom = path;
        _values = Read(path);
        return _values;
    }

    private static Dictionary<string, int> Read(string path)
    {
        _unreadable = false;
        ProcessFiles.RemoveLeftovers(path + ".", TempSuffix);
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return new Dictionary<string, int>();
        if (kind != FileKind.Regular)
        {
            // Left where it is: a pipe or a directory is somebody's, not a damaged file of ours.
            Log.Warning($"Preferences file {path} is {FileKinds.Describe(kind)}, not a regular file; using defaults.");
            return new Dictionary<string, int>();
        }
        string text;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) return Damaged(path, $"{length} bytes is more than preferences ever take");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file may be sound; writing over it would lose what it holds.
            _unreadable = true;
            Log.Warning($"Preferences file {path} cannot be read ({e.Message}); using defaults, and it is left as it is.");
            return new Dictionary<string, int>();
        }
        return Parse(path, text);
    }

    /// <summary>The file's integer keys; a key with another value falls back alone, with a warning naming it.</summary>
    private static Dictionary<string, int> Parse(string path, string text)
    {
        try
        {
            return PrefsJson.Parse(text, (key, what) =>
                Log.Warning($"Preferences file {path}: \"{key}\" holds {what}, not a whole number; using its default."));
        }
        catch (JsonException e)
        {
            return Damaged(path, e.Message);
        }
    }

    private static Dictionary<string, int> Damaged(string path, string reason)
    {
        Log.Warning($"Preferences file {path} is damaged ({reason}); using defaults. It will be replaced by the next change.");
        return new Dictionary<string, int>();
    }

    // A full disk, a read-only directory or something else in the file's place keeps the values
    // for this run only: preferences never stop the game.
    private static void Save()
    {
        var path = FilePath;
        if (_unreadable)
        {
            WarnUnsaved(path, "it could not be read, so it is left as it is");
            return;
        }
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            WarnUnsaved(path, $"it is {FileKinds.Describe(kind)}");
            return;
        }
        // The process id keeps two writers from ever sharing a temporary file.
        var temp = ProcessFiles.Named(path + ".", TempSuffix);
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
