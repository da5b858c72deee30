using System.Net.Sockets;

namespace Velto.Desktop.Host;

/// <summary>
/// Whether a window can be opened at all. Raylib's window start crashes the process when there is no
/// display to open it on, so on Linux the X server named by DISPLAY is reached first. Only its socket is
/// tried: an Xlib connection opened and closed before the window's own now and then left the window's
/// graphics without their functions.
/// </summary>
internal static class DisplayProbe
{
    private const int FirstTcpPort = 6000;
    private static readonly TimeSpan TcpWait = TimeSpan.FromSeconds(2);

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        if (Parse(display) is not var (host, number)) return $"the display \"{display}\" is not a display name";
        return Reachable(host, number) ? null : $"the display \"{display}\" cannot be reached";
    }

    /// <summary>The host (empty for this machine's own socket) and display number of "host:N.screen".</summary>
    internal static (string Host, int Number)? Parse(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, out var number) || number < 0 || number > 59535) return null;
        var host = display[..colon];
        return (host is "unix" ? "" : host, number);
    }

    private static bool Reachable(string host, int number)
    {
        try
        {
            if (host.Length > 0) return ReachTcp(host, FirstTcpPort + number);
            var path = $"/tmp/.X11-unix/X{number}";
            // Xvfb and Xorg listen on the abstract name too; either will do.
            return ReachUnix(path) || ReachUnix("\0" + path);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool ReachUnix(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool ReachTcp(string host, int port)
    {
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(host, port).Wait(TcpWait) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
