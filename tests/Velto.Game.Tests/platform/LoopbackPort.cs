using System.Net;
using System.Net.Sockets;

namespace Velto.Game.Tests.platform;

/// <summary>A loopback port nothing holds at the moment of asking, for a test that must name its ports before a server starts.</summary>
internal static class LoopbackPort
{
    public static int Free(SocketType type)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, type, type == SocketType.Dgram ? ProtocolType.Udp : ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
