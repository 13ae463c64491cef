using System.Runtime.InteropServices;

namespace Hearthwood.Engine;

/// <summary>
/// Tells regular files from the rest before anything opens them: opening a named pipe waits for
/// a writer for ever, and a device can read without end. The game reads and writes only regular
/// files in its data directory and at the paths it is given.
/// </summary>
public static partial class FileKinds
{
    private const int CurrentDirectory = -100;
    private const uint WantType = 0x1;
    private const uint WantInode = 0x100;
    private const int ModeOffset = 28;
    private const int InodeOffset = 32;
    private const int DeviceMajorOffset = 136;
    private const int DeviceMinorOffset = 140;
    private const int BufferSize = 256;

    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }

    /// <summary>
    /// What the path is on disk, following links: its device and inode, the same for every path to
    /// one file (a link, a hard link, "a/../b"); null when nothing is there or it cannot be told.
    /// </summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[BufferSize];
        if (Statx(CurrentDirectory, path, 0, WantType | WantInode, buffer) != 0) return null;
        var device = ((ulong)BitConverter.ToUInt32(buffer, DeviceMajorOffset) << 32) | BitConverter.ToUInt32(buffer, DeviceMinorOffset);
        return (device, BitConverter.ToUInt64(buffer, InodeOffset));
    }

    /// <summary>Null for a regular file or nothing at all; otherwise why the path cannot be used as a file.</summary>
    public static string? NotAFile(string path) => Of(path) switch
    {
        FileKind.Missing or FileKind.Regular => null,
        var kind => $"{path} is {Describe(kind)}, not a regular file",
    };

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Socket => "a socket",
        _ => "a device",
    };

    // statx has one layout on every architecture, unlike stat.
    private static FileKind OfLinux(string path)
    {
        var buffer = new byte[BufferSize];
        if (Statx(CurrentDirectory, path, 0, WantType, buffer) != 0)
            return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        var mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);
}
