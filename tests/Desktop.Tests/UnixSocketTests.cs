/*
 * Checks UnixSocket.Connects against real sockets: it must be true only while something listens at
 * the name. Both path sockets and Linux abstract sockets are covered, and other systems skip the
 * tests.
 */
using System.Net.Sockets;
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class UnixSocketTests : ProgramRunTest
{
    private static Socket Listen(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen();
        return socket;
    }

    [SkippableFact]
    public void A_listening_socket_connects_and_a_stale_or_missing_one_does_not()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check only asks Unix sockets on Linux");
        var path = PathOf("X0");
        Assert.False(UnixSocket.Connects(path));
        // The listener lives just for this assertion and is closed straight after it.
        using (Listen(path)) Assert.True(UnixSocket.Connects(path));
        // A file nobody listens at, like the one a crashed X server leaves behind.
        var stale = PathOf("X1");
        File.WriteAllText(stale, "");
        Assert.False(UnixSocket.Connects(stale));
    }

    [SkippableFact]
    public void An_abstract_socket_is_named_with_a_leading_nul()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "abstract sockets are Linux's");
        // The random part keeps test runs on one machine from colliding, as abstract names are not
        // confined to a directory.
        var name = "\0hearthwood-test-" + Guid.NewGuid().ToString("N");
        using (Listen(name))
        {
            Assert.True(UnixSocket.Connects(name));
            // One extra character must miss, so the name is matched at its exact length.
            Assert.False(UnixSocket.Connects(name + "x"));
        }
        // An abstract name vanishes with its socket and leaves no file behind.
        Assert.False(UnixSocket.Connects(name));
    }
}
