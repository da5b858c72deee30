using System.Diagnostics;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.Online.Protocol;

namespace Velto.Server.Rooms;

/// <summary>
/// The real-time rooms server. It runs on a thread of its own; every message is checked (size, rate,
/// shape, the sender's right to act) before it touches a room, and a connection that breaks the
/// protocol is dropped without disturbing anyone else.
/// </summary>
public sealed partial class RoomsServer : IDisposable
{
    private readonly RoomsServerSettings _settings;
    private readonly ILogger _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _out = new();
    private readonly Dictionary<int, ServerSession> _sessions = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private NetManager? _net;
    private Thread? _thread;
    private volatile bool _stopping;
    private bool _sent;

    public RoomsServer(RoomsServerSettings settings, ILogger? log = null)
    {
        _settings = settings;
        _log = log ?? NullLogger.Instance;
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Starts listening and returns the bound port (a free one when the settings say 0).</summary>
    public int Start()
    {
        if (_thread is not null) throw new InvalidOperationException("The rooms server is running already.");
        var net = new NetManager(_listener)
        {
            ChannelsCount = Channels.Count,
            MaxFragmentsCount = _settings.MaxFragments,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            AutoRecycle = true,
        };
        if (!net.Start(_settings.Port))
            throw new InvalidOperationException($"The rooms server could not listen on UDP port {_settings.Port}; is it in use?");
        _net = net;
        Port = net.LocalPort;
        _stopping = false;
        _thread = new Thread(Run) { Name = "rooms server", IsBackground = true };
        _thread.Start();
        _log.LogInformation("Rooms server listening on UDP port {Port} (app {AppId} {AppVersion}, region {Region})",
            Port, _settings.AppId, _settings.AppVersion, _settings.Region);
        return Port;
    }

    /// <summary>Closes every connection (each client is told) and stops listening.</summary>
    public void Stop()
    {
        if (_thread is null) return;
        _stopping = true;
        _thread.Join();
        _thread = null;
        _log.LogInformation("Rooms server on port {Port} stopped", Port);
    }

    public void Dispose() => Stop();

    private double Now => _clock.Elapsed.TotalSeconds;

    private void Run()
    {
        var net = _net!;
        while (!_stopping)
        {
            try
            {
                net.PollEvents();
                FlushRoomList();
                PublishTotals();
            }
            catch (Exception e)
            {
                // A fault of ours must not take every room down with it.
                _log.LogError(e, "Rooms server round failed");
            }
            if (_sent)
            {
                // Send now rather than at the network thread's next round.
                _sent = false;
                net.TriggerUpdate();
            }
            Thread.Sleep(1);
        }
        net.Stop(sendDisconnectMessages: true);
        _sessions.Clear();
        _rooms.Clear();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_sessions.Count >= _settings.MaxConnections)
        {
            Reject(request, "The server is full; try again later.");
            return;
        }
        ConnectRequest hello;
        try
        {
            hello = ConnectRequest.Read(new WireReader(request.Data));
        }
        catch (MalformedMessageException e)
        {
            Reject(request, $"Malformed connect request: {e.Message}");
            return;
        }
        if (RefusalOf(hello) is { } refusal)
        {
            Reject(request, refusal);
            return;
        }
        var peer = request.Accept();
        var limiter = new RateLimiter(_settings.MaxMessagesPerSecond, _settings.MessageBurst);
        _sessions[peer.Id] = new ServerSession(peer, NewUserId(), limiter)
        {
            CallLimiter = new RateLimiter(_settings.MaxCallsPerSecond, _settings.CallBurst),
        };
    }

    private string? RefusalOf(ConnectRequest hello)
    {
        if (hello.Protocol != WireLimits.ProtocolVersion)
            return $"This server speaks rooms protocol {WireLimits.ProtocolVersion}, the client {hello.Protocol}: update the game.";
        if (hello.AppId != _settings.AppId)
            return "This server does not serve that application id.";
        if (hello.AppVersion != _settings.AppVersion)
            return $"Application version \"{hello.AppVersion}\" is not served here; this server serves \"{_settings.AppVersion}\".";
        if (hello.Region.Length > 0 && hello.Region != _settings.Region)
            return $"This server serves region \"{_settings.Region}\", not \"{hello.Region}\".";
        return null;
    }

    private void Reject(ConnectionRequest request, string reason)
    {
        _log.LogInformation("Refused {EndPoint}: {Reason}", request.RemoteEndPoint, reason);
        request.Reject(Reason(reason));
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (!_sessions.TryGetValue(peer.Id, out var s)) return;
        _log.LogDebug("{Session} connected", s);
        var w = Begin(MessageKind.Welcome);
        w.PutString(s.UserId);
        w.PutString(NameRules.Clean(_settings.Region));
        w.Put(_sessions.Count);
        Send(s, w);
        SendRoomList(s);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var s)) return;
        _log.LogDebug("{Session} disconnected: {Reason}", s, info.Reason);
        if (s.Room is not null) Leave(s);
        _roomListDirty = true;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!_sessions.TryGetValue(peer.Id, out var s) || s.Dropped) return;
        if (reader.AvailableBytes > WireLimits.MaxMessageBytes)
        {
            Drop(s, $"a message of {reader.AvailableBytes} bytes; at most {WireLimits.MaxMessageBytes} are allowed");
            return;
        }
        if (!s.Limiter.TryTake(Now))
        {
            Drop(s, $"more than {_settings.MaxMessagesPerSecond} messages a second");
            return;
        }
        try
        {
            var r = new WireReader(reader);
            Handle(s, (MessageKind)r.ReadByte("kind"), r);
        }
        catch (MalformedMessageException e)
        {
            Drop(s, $"malformed message: {e.Message}");
        }
        catch (Exception e)
        {
            // Our fault, not the sender's, but only its connection is left in doubt.
            _log.LogError(e, "Handling a message of {Session} failed", s);
            Drop(s, "the server could not handle a message");
        }
    }

    private void Handle(ServerSession s, MessageKind kind, WireReader r)
    {
        switch (kind)
        {
            case MessageKind.CreateRoom: OnCreateRoom(s, r, joinIfExists: false); break;
            case MessageKind.JoinOrCreateRoom: OnCreateRoom(s, r, joinIfExists: true); break;
            case MessageKind.JoinRoom: OnJoinRoom(s, r); break;
            case MessageKind.LeaveRoom: OnLeaveRoom(s, r); break;
            case MessageKind.SetRoomFlags: OnSetRoomFlags(s, r); break;
            case MessageKind.SetNickName: OnSetNickName(s, r); break;
            case MessageKind.SetProperties: OnSetProperties(s, r); break;
            case MessageKind.LoadScene: OnLoadScene(s, r); break;
            case MessageKind.Instantiate: OnInstantiate(s, r); break;
            case MessageKind.Destroy: OnDestroy(s, r); break;
            case MessageKind.RemoteCall: OnRemoteCall(s, r); break;
            case MessageKind.RemoteCalls: OnRemoteCalls(s, r); break;
            case MessageKind.Transforms: OnTransforms(s, r); break;
            case MessageKind.RegisterView: OnRegisterView(s, r); break;
            case MessageKind.RemoveView: OnRemoveView(s, r); break;
            default: throw new MalformedMessageException($"unknown message kind {(byte)kind}");
        }
    }

    /// <summary>Ends a connection that broke the rules, telling it why.</summary>
    private void Drop(ServerSession s, string reason)
    {
        s.Dropped = true;
        _dropped++;
        _log.LogWarning("Dropped {Session}: {Reason}", s, reason);
        s.Peer.Disconnect(Reason("Dropped by the server: " + reason));
    }

    private NetDataWriter Begin(MessageKind kind)
    {
        _out.Reset();
        _out.PutKind(kind);
        return _out;
    }

    private void Send(ServerSession s, NetDataWriter w)
    {
        s.Peer.Send(w, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        _sent = true;
    }

    private void Send(ServerSession s, byte[] message)
    {
        s.Peer.Send(message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        _sent = true;
    }

    private void SendToRoom(ServerRoom room, NetDataWriter w, ServerSession? except = null)
    {
        foreach (var m in room.Members)
            if (m != except) Send(m, w);
    }

    /// <summary>Tells the sender its request was refused and why (the connection stays).</summary>
    private void Refuse(ServerSession s, string reason) => Answer(s, MessageKind.Refused, reason);

    private static NetDataWriter Reason(string reason)
    {
        var w = new NetDataWriter();
        w.PutString(NameRules.Clean(reason, WireLimits.MaxStringValueLength));
        return w;
    }

    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
