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

    /// <summary>The data directory as set (null for the user's default); the same string until it is set again.</summary>
    internal static string? DataPathSetting => _dataPathOverride;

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

    private static string DefaultDataPath() => DataPathFor(
        DetectPlatform(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The game's folder where each system keeps an application's data: the application data
    /// folder on Windows, Application Support on macOS, and the XDG data directory elsewhere
    /// ($XDG_DATA_HOME when it is an absolute path, else ~/.local/share).
    /// </summary>
    internal static string DataPathFor(RuntimePlatform platform, Func<string, string?> environment, string home, string windowsAppData)
    {
        string? baseDir = platform switch
        {
            RuntimePlatform.WindowsPlayer => windowsAppData,
            RuntimePlatform.OSXPlayer => home.Length == 0 ? null : Path.Combine(home, "Library", "Application Support"),
            _ => environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg
                : home.Length == 0 ? null : Path.Combine(home, ".local", "share"),
        };
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "hearthwood-data");
        return Path.Combine(baseDir, "Hearthwood");
    }

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
