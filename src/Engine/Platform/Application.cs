namespace Hearthwood.Engine;

/// <summary>Where the game keeps its files, which platform runs it, and quitting.</summary>
public static class Application
{
    private static string? _dataPathOverride;

    /// <summary>The game's data directory: the override, or the user's data directory for the game.</summary>
    public static string persistentDataPath
    {
        get
        {
            var path = _dataPathOverride ?? DefaultDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static RuntimePlatform platform { get; internal set; } = DetectPlatform();
    public static bool IsQuitting { get; private set; }
    public static bool QuitRequested { get; private set; }

    /// <summary>Runs once when the application quits, after the behaviours' quit hooks.</summary>
    public static event Action? quitting;

    internal static void SetDataPath(string? path) => _dataPathOverride = path == null ? null : Path.GetFullPath(path);

    /// <summary>Asks the running loop to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void RunQuitHooks()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        quitting?.Invoke();
    }

    internal static void Reset()
    {
        IsQuitting = false;
        QuitRequested = false;
        quitting = null;
    }

    private static string DefaultDataPath()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir)) baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "hearthwood-data");
        return Path.Combine(baseDir, "Hearthwood");
    }

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
