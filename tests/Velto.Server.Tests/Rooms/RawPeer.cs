using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Server.Tests.Rooms;

/// <summary>A LiteNetLib connection to the rooms server that sends whatever bytes a test gives it.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly NetManager _net;
    private readonly NetPeer _peer;

    /// <param name="token">The connect token its hello presents; none when null.</param>
    /// <param name="hello">The connect request's bytes; a valid request when null.</param>
    /// <param name="local">The address to send from; 127.0.0.1 when null.</param>
    /// <param name="layer">The packet layer; the client's secure layer when null, unless <paramref name="plain"/>.</param>
    /// <param name="plain">Speak bare LiteNetLib, to a server started without authentication.</param>
    public RawPeer(ConnectToken? token, int port, byte[]? hello = null, IPAddress? local = null, PacketLayerBase? layer = null, bool wait = true,
        bool plain = false)
    {
        var listener = new EventBasedNetListener();
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            DisconnectReason = info.Reason;
            Reason = info.AdditionalData.AvailableBytes > 0
                ? new WireReader(info.AdditionalData).ReadString("reason", 256)
                : "";
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (reader.AvailableBytes > 0 && reader.PeekByte() == (byte)MessageKind.Welcome) Welcomed = true;
        };
        var security = plain ? null : layer ?? SecurePacketLayer.ForClient(token: token);
        _net = new NetManager(listener, security) { ChannelsCount = Channels.Count };
        if (security is SecurePacketLayer secure) secure.Attach(_net);
        else if (security is LossyLayer lossy) lossy.Attach(_net);
        _net.Start(local ?? IPAddress.Loopback, IPAddress.IPv6None, 0);
        var request = new NetDataWriter();
        if (hello is null) new ConnectRequest(WireLimits.ProtocolVersion, "velto", "1", "").Write(request);
        else request.Put(hello);
        _peer = _net.Connect("127.0.0.1", port, request);
        if (wait) PollUntil(() => _peer.ConnectionState == ConnectionState.Connected, "the raw peer to connect");
    }

    public DisconnectReason? DisconnectReason { get; private set; }
    public string Reason { get; private set; } = "";
    public bool Welcomed { get; private set; }

    public void Send(byte[] message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        _peer.Send(message, method == DeliveryMethod.Sequenced ? Channels.Transforms : Channels.Reliable, method);

    public void PollUntil(Func<bool> condition, string what) => Pump.Until(condition, what, _net.PollEvents, TimeSpan.FromSeconds(5));

    public void Poll() => _net.PollEvents();

    /// <summary>Goes without a word: the server learns of it only when its timeout runs out.</summary>
    public void Vanish() => _net.Stop(sendDisconnectMessages: false);

    public void Dispose() => _net.Stop();
}
