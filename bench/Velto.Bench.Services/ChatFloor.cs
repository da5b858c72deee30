using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Security;

namespace Velto.Bench.Services;

/// <summary>
/// The floor: a bare LiteNetLib fan-out. Subscribe (1, channel) and publish (3, channel, text); every
/// publish goes at once to every subscriber of its channel. No tickets, limits or history; sealed by the
/// packet layer only when asked, to tell its cost from the chat server's own.
/// </summary>
public sealed class ChatFloor(bool sealedLayer)
{
    private readonly EventBasedNetListener _listener = new();
    private readonly Dictionary<int, List<NetPeer>> _channels = new();
    private readonly NetDataWriter _w = new();
    private NetManager? _net;
    private Thread? _thread;
    private volatile bool _stopping;

    public int Start()
    {
        _listener.ConnectionRequestEvent += r => r.Accept();
        _listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            var kind = reader.GetByte();
            var channel = reader.GetInt();
            if (!_channels.TryGetValue(channel, out var peers)) _channels[channel] = peers = new List<NetPeer>();
            _w.Reset();
            if (kind == 1)
            {
                peers.Add(peer);
                _w.Put((byte)11);
                peer.Send(_w, DeliveryMethod.ReliableOrdered);
                return;
            }
            _w.Put((byte)12);
            _w.Put(channel);
            _w.Put(reader.GetString());
            foreach (var p in peers) p.Send(_w, DeliveryMethod.ReliableOrdered);
        };
        var security = sealedLayer ? SecurePacketLayer.ForServer(new SecureLayerSettings { MaxLinks = 20_000 }.ForConnectionsPerAddress(20_000)) : null;
        _net = new NetManager(_listener, security)
        {
            AutoRecycle = true,
            DisconnectTimeout = 30_000,
        };
        security?.Attach(_net);
        _net.Start(0);
        _thread = new Thread(() =>
        {
            while (!_stopping)
            {
                _net.PollEvents();
                _net.TriggerUpdate();
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        _thread.Start();
        return _net.LocalPort;
    }

    public void Stop()
    {
        _stopping = true;
        _thread?.Join();
        _net?.Stop();
    }
}
