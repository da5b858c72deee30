using System.Net;

namespace Velto.Server.Http;

/// <summary>
/// The address a client's limits are kept under: IPv4 as it is (an IPv4-mapped IPv6 address as its
/// IPv4 one), IPv6 by its /64, the block one host is usually given, so rotating within it gains nothing.
/// </summary>
public static class ClientAddress
{
    public static IPAddress Of(IPAddress? address)
    {
        if (address is null) return IPAddress.None;
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address)) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
