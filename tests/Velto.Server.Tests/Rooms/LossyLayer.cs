using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;
using Velto.Online.Security;

namespace Velto.Server.Tests.Rooms;

/// <summary>
/// A client's secure layer that loses some of LiteNetLib's packets on purpose, as a misbehaving client
/// would: one that never acknowledges what it is sent, or one that never finishes a fragmented message.
/// </summary>
public sealed class LossyLayer(bool dropReliableIn, bool dropLastFragmentOut, ConnectToken token)
    : PacketLayerBase(SecurePacketLayer.ForClient().ExtraPacketSizeForLayer)
{
    private readonly SecurePacketLayer _inner = SecurePacketLayer.ForClient(token: token);

    /// <summary>Lets the layer send its own datagrams (the hello with the server's cookie) through the manager.</summary>
    public void Attach(LiteNetLib.NetManager net) => _inner.Attach(net);

    /// <summary>Takes pings but never a reliable message, so it never acknowledges one.</summary>
    public static LossyLayer NeverAcknowledging(ConnectToken token) => new(dropReliableIn: true, dropLastFragmentOut: false, token);

    /// <summary>Sends every fragment of a message but its last.</summary>
    public static LossyLayer NeverFinishing(ConnectToken token) => new(dropReliableIn: false, dropLastFragmentOut: true, token);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        _inner.ProcessInboundPacket(ref endPoint, ref data, ref length);
        // Channeled (1), reliable merged (2) and merged (13) packets carry the reliable messages.
        if (dropReliableIn && length > 0 && (data[0] & 0x1F) is 1 or 2 or 13) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        var packet = data.AsSpan(offset, length);
        if (dropLastFragmentOut && packet.Length >= 10 && (packet[0] & 0x80) != 0
            && BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]) == BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]) - 1)
        {
            length = 0;
            return;
        }
        _inner.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
    }
}
