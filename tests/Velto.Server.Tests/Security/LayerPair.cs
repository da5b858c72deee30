using System.Net;
using Velto.Online.Security;

namespace Velto.Server.Tests.Security;

/// <summary>
/// A client layer and a server layer wired by hand: what LiteNetLib would hand each one, and what
/// each lets through, with no sockets, so a test can forge, replay and reorder datagrams at will.
/// </summary>
public sealed class LayerPair
{
    // LiteNetLib's packet kinds as the first byte of a packet.
    public const byte ConnectRequest = 6, ConnectAccept = 7, Unreliable = 0;
    public static readonly IPEndPoint ServerAddress = new(IPAddress.Loopback, 1000);
    public static readonly IPEndPoint ClientAddress = new(IPAddress.Loopback, 2000);

    public LayerPair(SecureLayerSettings? settings = null)
    {
        Client = SecurePacketLayer.ForClient(settings);
        Server = SecurePacketLayer.ForServer(settings);
        Client.SendDirect = (_, datagram) => ClientSent.Add(datagram);
        Server.SendDirect = (_, datagram) => ServerSent.Add(datagram);
    }

    public SecurePacketLayer Client { get; }
    public SecurePacketLayer Server { get; }

    /// <summary>The datagrams each layer sent of its own: the server's cookies, the client's hellos that return them.</summary>
    public List<byte[]> ClientSent { get; } = new();
    public List<byte[]> ServerSent { get; } = new();

    /// <summary>
    /// The cookie round of <paramref name="client"/>'s connect request to this pair's server from
    /// <paramref name="from"/>: the first hello gets only a cookie, and what comes back is the hello that proves the address.
    /// </summary>
    public byte[] Hello(LayerPair client, IPEndPoint? from, params byte[] request)
    {
        var cookies = ServerSent.Count;
        Assert.Null(ToServer(client.FromClient(request), from));
        Assert.Equal(cookies + 1, ServerSent.Count);
        Assert.Null(client.ToClient(ServerSent[^1]));
        return client.ClientSent[^1];
    }

    /// <summary>The datagram the client's layer makes of one packet to the server (empty when it sends nothing).</summary>
    public byte[] FromClient(params byte[] packet) => Outbound(Client, ServerAddress, packet);

    public byte[] FromServer(params byte[] packet) => Outbound(Server, ClientAddress, packet);

    /// <summary>What the server's layer lets through of a datagram from <paramref name="from"/>; null when it drops it.</summary>
    public byte[]? ToServer(byte[] datagram, IPEndPoint? from = null) => Inbound(Server, from ?? ClientAddress, datagram);

    public byte[]? ToClient(byte[] datagram) => Inbound(Client, ServerAddress, datagram);

    /// <summary>Connects: a connect request one way, the accept the other, the first sealed packet back.</summary>
    public void Handshake()
    {
        Assert.NotNull(ToServer(Hello(this, null, ConnectRequest, 1, 2, 3)));
        Assert.NotNull(ToClient(FromServer(ConnectAccept, 4)));
        Assert.NotNull(ToServer(FromClient(Unreliable, 5)));
    }

    /// <summary>Connects another pair's client to this pair's server from <paramref name="from"/>, as <see cref="Handshake"/> does.</summary>
    public LayerPair Connect(LayerPair client, IPEndPoint from)
    {
        Assert.NotNull(ToServer(Hello(client, from, ConnectRequest, 9), from));
        Assert.NotNull(client.ToClient(Outbound(Server, from, [ConnectAccept, 4])));
        Assert.NotNull(ToServer(client.FromClient(Unreliable, 5), from));
        return client;
    }

    private static byte[] Outbound(SecurePacketLayer layer, IPEndPoint to, byte[] packet)
    {
        // LiteNetLib hands the layer a buffer with room for what the layer adds.
        var data = new byte[packet.Length + layer.ExtraPacketSizeForLayer];
        packet.CopyTo(data, 0);
        var (offset, length) = (0, packet.Length);
        layer.ProcessOutBoundPacket(ref to, ref data, ref offset, ref length);
        return data.AsSpan(offset, length).ToArray();
    }

    private static byte[]? Inbound(SecurePacketLayer layer, IPEndPoint from, byte[] datagram)
    {
        var data = new byte[1432];
        datagram.CopyTo(data, 0);
        var length = datagram.Length;
        layer.ProcessInboundPacket(ref from, ref data, ref length);
        return length == 0 ? null : data[..length];
    }
}
