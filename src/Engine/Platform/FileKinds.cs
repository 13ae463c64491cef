using System.Runtime.InteropServices;

namespace Hearthwood.Engine;

/// <summary>
/// Tells a regular file from a named pipe or a device without opening it: opening a pipe for
/// reading waits for a writer, so a file the game reads or writes is asked about first.
/// </summary>
public static partial class FileKinds
{
    private const int CurrentDirectory = -100;
    private const uint TypeOnly = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 0x1C;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    private static bool _statxMissing;

    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return OfLinux(path);
            }
            catch (EntryPointNotFoundException)
            {
                // A C library older than statx: fall back to what .NET itself can tell.
                _statxMissing = true;
            }
        }
        return OfAttributes(path);
    }

    private static FileKind OfLinux(string path)
    {
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(CurrentDirectory, path, 0, TypeOnly, status) != 0) return FileKind.Missing;
        var type = BitConverter.ToUInt16(status[ModeOffset..]) & TypeMask;
        return type == RegularType ? FileKind.Regular : type == DirectoryType ? FileKind.Directory : FileKind.Other;
    }

    // Elsewhere only directories and (on Windows) devices can be told apart before opening.
    private static FileKind OfAttributes(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    // Its record has the same layout on every architecture, unlike stat's.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, Span<byte> status);
}
