using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hearthwood.Desktop;

/// <summary>
/// One game per data directory: an exclusive lock on <see cref="FileName"/> in it, held for the
/// whole run. Two games on one directory would overwrite each other's saves and preferences. The
/// kernel drops the lock when the process ends in any way, so a killed game never blocks the next.
/// The file holds the holder's process id, for the message the next one prints. Linux takes the
/// lock with flock itself, so the id can still be read past it; elsewhere the runtime's own file
/// sharing does the same work (flock on macOS, a share mode on Windows).
/// </summary>
internal sealed partial class DataDirectoryLock : IDisposable
{
    public const string FileName = "hearthwood.lock";

    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int Exclusive = 2;
    private const int NoWait = 4;
    private const int WouldBlock = 11;
    private const int Interrupted = 4;

    private readonly SafeFileHandle _handle;

    private DataDirectoryLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>Takes the directory's lock; null with the one-line reason when it cannot be had.</summary>
    public static DataDirectoryLock? Take(string directory, out string? problem) =>
        OperatingSystem.IsLinux() ? TakeWithFlock(directory, out problem) : TakeWithSharing(directory, out problem);

    internal static DataDirectoryLock? TakeWithSharing(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, FileName);
        // Windows lets others read the id; on Unix any share but None is only a shared lock.
        var share = OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None;
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            problem = InUse(directory, SharedHolder(path));
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot open the lock file {path}: {e.Message}";
            return null;
        }
        WritePid(handle);
        return new DataDirectoryLock(handle);
    }

    private static DataDirectoryLock? TakeWithFlock(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, FileName);
        var fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            problem = $"cannot open the lock file {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int result, error;
        do
        {
            result = Flock(fd, Exclusive | NoWait);
            error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        while (result != 0 && error == Interrupted);
        if (result != 0)
        {
            handle.Dispose();
            problem = error == WouldBlock
                ? InUse(directory, Holder(path))
                : $"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(error)}";
            return null;
        }
        WritePid(handle);
        return new DataDirectoryLock(handle);
    }

    public void Dispose() => _handle.Dispose();

    private static string InUse(string directory, string holder) =>
        $"the data directory {directory} is in use by another Hearthwood{holder}; give another --data-dir or close that game.";

    /// <summary>The holder's id where the platform lets it be read past the lock (Windows), else nothing.</summary>
    private static string SharedHolder(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream, Encoding.ASCII);
            return HolderText(reader.ReadLine() ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static string HolderText(string text) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? $" (process {pid})" : "";

    // Written only once the lock is held, so whoever reads the id reads the holder's.
    private static void WritePid(SafeFileHandle handle)
    {
        var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, text, 0);
        }
        catch (IOException)
        {
            // The id is only for the message of a second game; the lock itself is what counts.
        }
    }

    /// <summary>" (process N)" when the holder wrote its id; nothing when it cannot be read.</summary>
    private static string Holder(string path)
    {
        // Opened without the runtime's own advisory lock, which the holder's lock would refuse.
        var fd = Open(path, ReadOnly | CloseOnExec, 0);
        if (fd < 0) return "";
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[32];
        int count;
        try { count = RandomAccess.Read(handle, buffer, 0); }
        catch (IOException) { return ""; }
        return HolderText(Encoding.ASCII.GetString(buffer, 0, count));
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
