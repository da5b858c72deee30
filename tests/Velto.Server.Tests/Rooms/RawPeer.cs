using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

/// <summary>A LiteNetLib connection to the rooms server that sends whatever bytes a test gives it.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly NetManager _net;
    private readonly NetPeer _peer;

    public RawPeer(int port)
    {
        var listener = new EventBasedNetListener();
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            DisconnectReason = info.Reason;
            Reason = info.AdditionalData.AvailableBytes > 0
                ? new WireReader(info.AdditionalData).ReadString("reason", 256)
                : "";
        };
        _net = new NetManager(listener, Online.Security.SecurePacketLayer.ForClient()) { ChannelsCount = Channels.Count };
        _net.Start();
        var hello = new NetDataWriter();
        new ConnectRequest(WireLimits.ProtocolVersion, "velto", "1", "").Write(hello);
        _peer = _net.Connect("127.0.0.1", port, hello);
        PollUntil(() => _peer.ConnectionState == ConnectionState.Connected, "the raw peer to connect");
    }

    public DisconnectReason? DisconnectReason { get; private set; }
    public string Reason { get; private set; } = "";

    public void Send(byte[] message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        _peer.Send(message, method == DeliveryMethod.Sequenced ? Channels.Transforms : Channels.Reliable, method);

    public void PollUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException($"Waited 5 s for {what}.");
            _net.PollEvents();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => _net.Stop();
}
