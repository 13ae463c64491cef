using System.Text.Json;

namespace Hearthwood.Engine;

/// <summary>
/// Integer preferences in prefs.json in the data directory. Every write is saved at once through a
/// temporary file and a rename, so a crash leaves either the old or the new file, never half of one.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, int>? _values;
    private static string? _loadedFrom;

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
    public static void Reload()
    {
        _values = null;
        _loadedFrom = null;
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
        if (!File.Exists(path)) return new Dictionary<string, int>();
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            return parsed ?? throw new JsonException("the file holds no object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Preferences file {path} is damaged ({e.Message}); using defaults. It will be replaced by the next change.");
            return new Dictionary<string, int>();
        }
    }

    private static void Save()
    {
        var path = FilePath;
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, path, overwrite: true);
    }
}
