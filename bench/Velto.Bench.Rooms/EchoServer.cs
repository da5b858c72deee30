/*
 * Accepts every connection and returns each message on the channel and with the delivery method it
 * came by, so a load run can measure the transport without any rooms logic. One background thread
 * polls, echoes and finally stops the manager; Start and Stop are called from outside it.
 */
using LiteNetLib;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Bench.Rooms;

/// <summary>
/// The floor: LiteNetLib that sends every message straight back, polled as the rooms server polls;
/// bare, or sealed by the same packet layer as the rooms server.
/// </summary>
public sealed class EchoServer
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private volatile bool _stopping;
    /// <summary>
    /// Touched only by the polling thread, because the receive event is raised inside PollEvents.
    /// </summary>
    private bool _sent;
    private Thread? _thread;

    public EchoServer(bool seal)
    {
        var security = seal ? SecurePacketLayer.ForServer(new SecureLayerSettings().ForConnectionsPerAddress(100_000)) : null;
        _net = new NetManager(_listener, security) { ChannelsCount = Channels.Count, AutoRecycle = true };
        security?.Attach(_net);
        _listener.ConnectionRequestEvent += r => r.Accept();
        _listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            peer.Send(reader.GetRemainingBytesSpan(), channel, method);
            _sent = true;
        };
    }

    public int Start()
    {
        _net.Start(0);
        _thread = new Thread(Run) { IsBackground = true };
        _thread.Start();
        // Start bound port 0, so the system picked the port and callers must learn it here.
        return _net.LocalPort;
    }

    public void Stop()
    {
        _stopping = true;
        _thread?.Join();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _net.PollEvents();
            if (_sent)
            {
                _sent = false;
                // Wakes the manager's own thread, so the echoes leave now instead of at its next
                // timed update. One wake serves all messages of a poll.
                _net.TriggerUpdate();
            }
            Thread.Sleep(1);
        }
        _net.Stop();
    }
}
