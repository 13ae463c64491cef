using System.Runtime.InteropServices;
using System.Text;

namespace Hearthwood.Desktop;

/// <summary>
/// Whether a Unix-domain stream socket accepts a connection, asked straight of the C library:
/// the managed socket stack costs the start 15 to 30 ms to set up for this one question.
/// </summary>
internal static partial class UnixSocket
{
    private const int AddressFamilyUnix = 1;
    private const int Stream = 1;
    private const int CloseOnExec = 0x80000;
    private const int PathCapacity = 108;

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Address
    {
        public ushort Family;
        public fixed byte Path[PathCapacity];
    }

    /// <summary>True when something listens at <paramref name="path"/>; a leading NUL names an abstract socket.</summary>
    public static unsafe bool Connects(string path)
    {
        var bytes = Encoding.UTF8.GetBytes(path);
        // The filesystem form needs room for its terminating NUL; the abstract form is counted exactly.
        if (bytes.Length >= PathCapacity) return false;
        var address = new Address { Family = AddressFamilyUnix };
        for (var i = 0; i < bytes.Length; i++) address.Path[i] = bytes[i];
        var length = sizeof(ushort) + bytes.Length + (bytes.Length > 0 && bytes[0] == 0 ? 0 : 1);

        var socket = Socket(AddressFamilyUnix, Stream | CloseOnExec, 0);
        if (socket < 0) return false;
        try
        {
            return Connect(socket, &address, length) == 0;
        }
        finally
        {
            _ = Close(socket);
        }
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int Connect(int socket, Address* address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
