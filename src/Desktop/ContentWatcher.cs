namespace Hearthwood.Desktop;

/// <summary>
/// Watches the content folder for saved scene, template and asset files, so the window reloads the
/// running scene as soon as a designer saves. Events arrive on the watcher's own thread; the frame
/// loop only asks, between frames, whether a save has settled.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    // Editors save in several steps (a temporary file, a rename, a touch of the time); the reload
    // waits until they have stopped, so it reads the finished file once.
    private const long SettleMilliseconds = 120;

    private readonly FileSystemWatcher _watcher;
    private long _lastChange = -1;

    private ContentWatcher(string root)
    {
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>A watcher on the folder; null, with a warning, where the system will not watch it.</summary>
    public static ContentWatcher? Start(string root)
    {
        try
        {
            return new ContentWatcher(root);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Hearthwood.Engine.Log.Warning($"Saved content files will not reload by themselves ({e.Message}); press F5 after a change.");
            return null;
        }
    }

    /// <summary>True once, when files changed and have been quiet long enough to read.</summary>
    public bool TakeSettledChange()
    {
        var last = Interlocked.Read(ref _lastChange);
        if (last < 0 || Environment.TickCount64 - last < SettleMilliseconds) return false;
        return Interlocked.CompareExchange(ref _lastChange, -1, last) == last;
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        var renamed = e as RenamedEventArgs;
        if (!IsContent(e.FullPath) && !(renamed != null && IsContent(renamed.OldFullPath))) return;
        Interlocked.Exchange(ref _lastChange, Environment.TickCount64);
    }

    private static bool IsContent(string path) => path.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => _watcher.Dispose();
}
