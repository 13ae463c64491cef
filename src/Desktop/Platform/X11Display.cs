using System.Globalization;
using System.Net.Sockets;

namespace Hearthwood.Desktop;

/// <summary>
/// Checks that an X server answers on $DISPLAY before Raylib tries: Raylib carries on after a
/// failed display connection and crashes in its first GL call. The check only connects to the
/// server's socket (no Xlib in this process besides Raylib's own, which is not thread-safe).
/// </summary>
internal static class X11Display
{
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0) numberText = numberText[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return false;

        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            return UnixSocket.Connects(path) || UnixSocket.Connects("\0" + path);
        }
        return ConnectsTcp(host, 6000 + number);
    }

    private static bool ConnectsTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
