using System.Net;

namespace Velto.Server.Net;

/// <summary>Where a UDP service listens: "127.0.0.1" (or "localhost") loopback only, "*" every interface, else one address.</summary>
public static class UdpAddress
{
    public const string Loopback = "127.0.0.1";
    public const string Everywhere = "*";

    /// <summary>The IPv4 and IPv6 addresses to bind; one given address keeps the other family on loopback.</summary>
    public static (IPAddress V4, IPAddress V6) Parse(string address)
    {
        var given = address.Trim();
        if (given == Everywhere) return (IPAddress.Any, IPAddress.IPv6Any);
        if (given.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return (IPAddress.Loopback, IPAddress.IPv6Loopback);
        if (!IPAddress.TryParse(given, out var ip))
            throw new InvalidOperationException($"\"{address}\" is not an address to listen on; give 127.0.0.1, * or one of this machine's addresses.");
        if (IPAddress.IsLoopback(ip)) return (IPAddress.Loopback, IPAddress.IPv6Loopback);
        return ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? (IPAddress.Loopback, ip) : (ip, IPAddress.IPv6Loopback);
    }
}
