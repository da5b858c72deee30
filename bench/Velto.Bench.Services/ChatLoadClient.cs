/*
 * Plays one chat subscriber that publishes numbered lines and reports each line it receives to a
 * shared ChatRecord. The driver calls Connect, waits for Connected and Welcomed, calls Subscribe,
 * and after Subscribed publishes at the times kept in NextSend. Update has to run all the while,
 * since it moves the network and hands received packets to OnReceive. Each line's text carries its
 * sender and number, by which the receiver finds the sending time in the record.
 */
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Chat;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Bench.Services;

/// <summary>
/// One subscriber of the load on a LiteNetLib manager in manual mode, so a few threads drive thousands.
/// It speaks the chat protocol (sealed by the packet layer) or the floor's bare one. Only its driver
/// thread touches it.
/// </summary>
public sealed class ChatLoadClient
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly NetDataWriter _w = new();
    private readonly ChatRecord _record;
    private readonly bool _floor;
    private NetPeer? _peer;
    private double _lastUpdate;
    private int _seq;

    public ChatLoadClient(int index, int channel, bool floor, bool sealedLayer, ChatRecord record, ConnectToken? token)
    {
        Index = index;
        Channel = channel;
        _floor = floor;
        _record = record;
        var security = sealedLayer ? SecurePacketLayer.ForClient(token: token) : null;
        _net = new NetManager(_listener, security);
        security?.Attach(_net);
        _net.AutoRecycle = true;
        // One socket per subscriber, not two: thousands of them share the machine's file table.
        _net.IPv6Enabled = false;
        _net.DisconnectTimeout = 30_000;
        _listener.NetworkReceiveEvent += (_, reader, _, _) => OnReceive(reader);
    }

    public int Index { get; }
    public int Channel { get; }
    public bool Connected => _peer?.ConnectionState == ConnectionState.Connected;
    public bool Welcomed { get; private set; }
    public bool Subscribed { get; private set; }
    public double NextSend { get; set; }
    public int Sent => _seq;

    public void Connect(int port, string ticket)
    {
        _net.StartInManualMode(0);
        if (_floor) _w.Put(Index);
        else new ChatConnectRequest(ChatLimits.ProtocolVersion, "velto", "1", "p" + Index, ticket).Write(_w);
        _peer = _net.Connect("127.0.0.1", port, _w);
        // The floor sends no welcome, so the flag is set here; without it the wait for Connected
        // and Welcomed would run into its timeout.
        if (_floor) Welcomed = true;
    }

    public void Update(double now)
    {
        // Manual mode wants the milliseconds since the last pass, not the time itself: passes at
        // 1000 and 1004 give 4.
        _net.ManualUpdate((float)(now - _lastUpdate));
        _lastUpdate = now;
        _net.PollEvents();
    }

    public void Subscribe()
    {
        _w.Reset();
        if (_floor)
        {
            _w.Put((byte)1);
            _w.Put(Channel);
        }
        else
        {
            _w.Put((byte)ChatMessageKind.Subscribe);
            _w.PutCount(1);
            _w.PutString(Channel.ToString());
            _w.Put(0L);
        }
        _peer!.Send(_w, DeliveryMethod.ReliableOrdered);
    }

    public void Publish(double now)
    {
        var seq = _seq++;
        // Recorded before the send, so a receiver on another driver thread finds the time in place
        // however soon the line arrives.
        _record.Sent(Index, seq, now);
        _w.Reset();
        var text = $"{Index}:{seq}";
        if (_floor)
        {
            _w.Put((byte)3);
            _w.Put(Channel);
            _w.Put(text);
        }
        else
        {
            _w.Put((byte)ChatMessageKind.Publish);
            _w.PutString(Channel.ToString());
            _w.PutString(text);
        }
        _peer!.Send(_w, DeliveryMethod.ReliableOrdered);
    }

    public void Stop() => _net.Stop();

    private void OnReceive(NetPacketReader reader)
    {
        var now = ChatRecord.Now;
        if (_floor)
        {
            var kind = reader.GetByte();
            if (kind == 11) Subscribed = true;
            else if (kind == 12)
            {
                // The channel precedes the text and must be read past to reach it.
                reader.GetInt();
                Received(reader.GetString(), now);
            }
            return;
        }
        var r = new WireReader(reader);
        switch ((ChatMessageKind)r.ReadByte("kind"))
        {
            case ChatMessageKind.Welcome:
                Welcomed = true;
                break;
            case ChatMessageKind.Subscribed:
                Subscribed = true;
                break;
            case ChatMessageKind.Messages:
                // Fields come off the reader in wire order, so the channel and last line are read
                // even though their values go unused.
                r.ReadString("channel", ChatLimits.MaxChannelNameLength);
                r.ReadLong("last line");
                var count = r.ReadCount("messages", ChatLimits.MaxBatchMessages);
                for (var i = 0; i < count; i++)
                {
                    r.ReadString("sender", ChatLimits.MaxSenderLength);
                    Received(r.ReadString("message", ChatLimits.MaxWireMessageLength), now);
                }
                break;
        }
    }

    private void Received(string text, double now)
    {
        var colon = text.IndexOf(':');
        _record.Received(Index, int.Parse(text.AsSpan(0, colon)), int.Parse(text.AsSpan(colon + 1)), now);
    }
}
