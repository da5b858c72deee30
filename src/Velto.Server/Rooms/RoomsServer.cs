using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.Online.Protocol;
using Velto.Online.Security;
using Velto.Server.Cluster;
using Velto.Server.Net;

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
    /// <summary>
    /// One writer serves all messages built through Begin, so a message must be sent before the
    /// next one is begun.
    /// </summary>
    private readonly NetDataWriter _out = new();
    private readonly Dictionary<long, ServerSession> _sessions = new();
    /// <summary>
    /// Holds an address only while it has at least one session: OnPeerConnected adds the record and
    /// OnPeerDisconnected removes it when its count reaches 0.
    /// </summary>
    private readonly Dictionary<IPAddress, AddressRecord> _addresses = new();
    private readonly HashSet<ServerSession> _replaying = new();
    private readonly ConcurrentQueue<Action> _inspections = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ServerLoop _loop;
    private long _lastSession;
    /// <summary>
    /// _handlingTicks is in Stopwatch ticks, whose length depends on the machine; divide by
    /// Stopwatch.Frequency to get seconds.
    /// </summary>
    private long _messagesHandled, _handlingTicks, _dropped;
    private NetManager? _net;
    private bool _sent;

    /// <param name="tokens">The connect tokens it admits; null: tokens under a key of this process (tests and benchmarks mint them from <see cref="Tokens"/>).</param>
    public RoomsServer(RoomsServerSettings settings, ILogger? log = null, Identity.ConnectTokens? tokens = null)
    {
        _settings = settings;
        Tokens = tokens ?? Identity.ConnectTokens.OfThisProcess();
        _log = log ?? NullLogger.Instance;
        _loop = new ServerLoop("rooms server", _log);
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>Where rooms live on a node of several; set before the first player comes, null for a server alone.</summary>
    public IRoomPlacement? Placement { get; set; }

    /// <summary>The connect tokens this server admits: a hello brings one, and its claims are the session's name and rights.</summary>
    public Identity.ConnectTokens Tokens { get; }

    /// <summary>Where the quick rooms' chat tickets come from; null on a server without chat, which refuses them.</summary>
    public Chat.ChatTickets? ChatTickets { get; set; }

    /// <summary>This node's chat, named with each quick room ticket on a node of a cluster; null on a server alone.</summary>
    public Chat.NodeChatAddress? ChatAddress { get; set; }

    /// <summary>The quick rooms' players now, for the chat server to check a quick channel's rights against.</summary>
    public QuickRoomMembers QuickMembers { get; } = new();

    /// <summary>The live nodes of the cluster, over which an address's connections are shared; set on a node of several.</summary>
    public Func<int> ClusterNodes { get; set; } = () => 1;

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Connections open now, read from any thread.</summary>
    public int ConnectionCount => _net?.ConnectedPeersCount ?? 0;

    /// <summary>The authenticated packet layer, while the server runs with <see cref="RoomsServerSettings.Authenticate"/>.</summary>
    public SecurePacketLayer? Security { get; private set; }

    /// <summary>Starts listening and returns the bound port (a free one when the settings say 0).</summary>
    public int Start()
    {
        if (_loop.IsRunning) throw new InvalidOperationException("The rooms server is running already.");
        Security = _settings.Authenticate ? SecurePacketLayer.ForServer(new SecureLayerSettings
        {
            IdleTimeout = Math.Max(30, 3.0 * _settings.DisconnectTimeoutMs / 1000),
            MaxLinks = _settings.MaxConnections + 1024,
            MaxFragments = _settings.MaxFragments,
            MaxReassembliesPerLink = _settings.MaxReassembliesPerConnection,
            MaxReassemblyBytes = _settings.MaxReassemblyBytes,
        }.ForConnectionsPerAddress(_settings.MaxConnectionsPerAddress), Tokens) : null;
        var net = new NetManager(_listener, Security)
        {
            ChannelsCount = Channels.Count,
            MaxFragmentsCount = _settings.MaxFragments,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            AutoRecycle = true,
        };
        Security?.Attach(net);
        var (v4, v6) = UdpAddress.Parse(_settings.Address);
        if (!net.Start(v4, v6, _settings.Port))
            throw new InvalidOperationException($"The rooms server could not listen on UDP port {_settings.Port}; is it in use?");
        _net = net;
        Port = net.LocalPort;
        _loop.Start(Round, Close);
        _log.LogInformation("Rooms server listening on UDP port {Port} (app {AppId} {AppVersion}, region {Region})",
            Port, _settings.AppId, _settings.AppVersion, _settings.Region);
        return Port;
    }

    /// <summary>Closes every connection (each client is told) and stops listening.</summary>
    public void Stop()
    {
        if (_loop.Stop()) _log.LogInformation("Rooms server on port {Port} stopped", Port);
    }

    public void Dispose() => Stop();

    /// <summary>The server's sessions and rooms as its own thread sees them between two rounds.</summary>
    public RoomsSnapshot Snapshot()
    {
        var done = new TaskCompletionSource<RoomsSnapshot>(TaskCreationOptions.RunContinuationsAsynchronously);
        _inspections.Enqueue(() => done.SetResult(new RoomsSnapshot(_sessions.Count, _net!.ConnectedPeersCount,
            _messagesHandled, (double)_handlingTicks / Stopwatch.Frequency,
            _sessions.Values.Select(Queued).DefaultIfEmpty().Max(),
            ByName(r => (IReadOnlyList<int>)[.. r.Members.Select(m => m.Actor)]),
            ByName(r => new RoomSize(r.ObjectCount, r.ViewCount, r.BufferedCalls, r.BufferedCallBytes, r.FoldedCalls)), _dropped)));
        return _loop.IsRunning && done.Task.Wait(TimeSpan.FromSeconds(10))
            ? done.Task.Result
            : throw new InvalidOperationException("The rooms server is not running.");
    }

    // Rooms by their names; of a quick room and a clan room of one name, the clan room.
    private Dictionary<string, T> ByName<T>(Func<ServerRoom, T> what)
    {
        var named = new Dictionary<string, T>();
        foreach (var room in _rooms.Values.OrderBy(r => r.Kind)) named[room.Name] = what(room);
        return named;
    }

    private double _nextAckCheck;

    /// <summary>
    /// Seconds since construction on a monotonic clock, so a change of the system time cannot
    /// disturb the rate limiters.
    /// </summary>
    private double Now => _clock.Elapsed.TotalSeconds;

    private void Round()
    {
        _net!.PollEvents();
        Security?.Tidy();
        ContinueReplays();
        FlushRoomList();
        LetGoOfPlaces();
        CheckAcknowledgements();
        while (_inspections.TryDequeue(out var inspect)) inspect();
        if (_sent)
        {
            // Send now rather than at the network thread's next round.
            _sent = false;
            _net.TriggerUpdate();
        }
    }

    private void Close()
    {
        // Each player is told why before the socket closes, so their screens can say it.
        foreach (var s in _sessions.Values) s.Peer.Disconnect(ReasonText.Of(ReasonText.Stopping));
        _net!.Stop(sendDisconnectMessages: true);
        _sessions.Clear();
        _addresses.Clear();
        _replaying.Clear();
        _rooms.Clear();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        // Tested before the request is parsed, so a full server spends little on each attempt.
        // Only established peers are counted, which is why OnPeerConnected tests again.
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
        if ((RefusalOf(hello) ?? AddressRefusal(request.RemoteEndPoint.Address)) is { } refusal)
        {
            Reject(request, refusal);
            return;
        }
        // The session is made when the connection is, below: an accept that LiteNetLib answers with a
        // connection it holds already, or one that never completes, leaves nothing behind.
        request.Accept();
    }

    private string? AddressRefusal(IPAddress address)
    {
        if (!_addresses.TryGetValue(address, out var a)) return null;
        var nodes = ClusterNodes();
        var share = NodeShare.Of(_settings.MaxConnectionsPerAddress, nodes);
        return a.Connections >= share
            ? $"Your address holds {a.Connections} connections already, as many as one address may: {NodeShare.Told(share, _settings.MaxConnectionsPerAddress, nodes)}."
            : null;
    }

    private string? RefusalOf(ConnectRequest hello)
    {
        if (hello.Protocol != WireLimits.ProtocolVersion)
            return $"This server speaks rooms protocol {WireLimits.ProtocolVersion}, the client {hello.Protocol}: update the game.";
        if (hello.AppId != _settings.AppId)
            return "This server does not serve that application id.";
        if (hello.AppVersion != _settings.AppVersion)
            return $"Application version \"{hello.AppVersion}\" is not served here; this server serves \"{_settings.AppVersion}\".";
        // An empty region means the client does not mind: with the server in "local", both "" and
        // "local" pass and "eu" is refused.
        if (hello.Region.Length > 0 && hello.Region != _settings.Region)
            return $"This server serves region \"{_settings.Region}\", not \"{hello.Region}\".";
        return null;
    }

    private void Reject(ConnectionRequest request, string reason)
    {
        _log.LogInformation("Refused {EndPoint}: {Reason}", request.RemoteEndPoint, reason);
        request.Reject(ReasonText.Of(reason));
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not null) return;
        var refusal = _sessions.Count >= _settings.MaxConnections ? "The server is full; try again later."
            : AddressRefusal(peer.Address);
        if (refusal is not null)
        {
            peer.Disconnect(ReasonText.Of(refusal));
            return;
        }
        if (!_addresses.TryGetValue(peer.Address, out var address))
            _addresses[peer.Address] = address = new AddressRecord(
                new RateLimiter(_settings.MaxMessagesPerSecondPerAddress, _settings.AddressBurst));
        address.Connections++;
        var s = new ServerSession(++_lastSession, peer, NewUserId(),
            new RateLimiter(_settings.MaxMessagesPerSecond, _settings.MessageBurst), address)
        {
            CallLimiter = new RateLimiter(_settings.MaxCallsPerSecond, _settings.CallBurst),
        };
        if (Security?.ClaimsOf(peer) is Identity.ConnectClaims claims) Take(s, claims);
        s.Link = Security?.LinkOf(peer);
        peer.Tag = s;
        _sessions[s.Number] = s;
        _log.LogDebug("{Session} connected", s);
        var w = Begin(MessageKind.Welcome);
        w.PutString(s.UserId);
        w.PutString(NameRules.Clean(_settings.Region));
        w.Put(_sessions.Count);
        w.PutString(s.NickName);
        Send(s, w);
        SendRoomList(s);
    }

    // A session ends once, with its own connection: the tag goes with it.
    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerSession s) return;
        peer.Tag = null;
        Security?.Forget(s.Link);
        _sessions.Remove(s.Number);
        _replaying.Remove(s);
        if (--s.Address.Connections == 0) _addresses.Remove(peer.Address);
        _log.LogDebug("{Session} disconnected: {Reason}", s, info.Reason);
        if (s.Room is not null)
        {
            KeepPlace(s, info.Reason);
            Leave(s);
        }
        _roomListDirty = true;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Messages already received from a dropped session may still come out of the same poll;
        // they are ignored here.
        if (peer.Tag is not ServerSession s || s.Dropped) return;
        if (reader.AvailableBytes > WireLimits.MaxMessageBytes)
        {
            Drop(s, $"a message of {reader.AvailableBytes} bytes; at most {WireLimits.MaxMessageBytes} are allowed");
            return;
        }
        if (RateProblem(s) is { } problem)
        {
            Drop(s, problem);
            return;
        }
        var started = Stopwatch.GetTimestamp();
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
        // Counts messages whose handling failed too, but not those turned away for size or rate.
        _messagesHandled++;
        _handlingTicks += Stopwatch.GetTimestamp() - started;
    }

    private string? RateProblem(ServerSession s)
    {
        var now = Now;
        if (!s.Limiter.TryTake(now)) return $"more than {_settings.MaxMessagesPerSecond} messages a second";
        if (!s.Address.Limiter.TryTake(now))
            return $"its address sends more than {_settings.MaxMessagesPerSecondPerAddress} messages a second";
        if (s.Room is not { } room) return null;
        // Past the room's budget only a connection that takes more than an even share of it goes, never the rest.
        var players = Math.Max(1, room.PlayerCount);
        var withinShare = s.RoomShare.TryTake(now, 1, (double)_settings.MaxMessagesPerSecondPerRoom / players, (double)_settings.RoomBurst / players);
        if (!room.Limiter.TryTake(now) && !withinShare)
            return $"its room receives more than {_settings.MaxMessagesPerSecondPerRoom} messages a second, and it sends more than its share";
        return null;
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
            case MessageKind.PresentToken: OnPresentToken(s, r); break;
            case MessageKind.SetProperties: OnSetProperties(s, r); break;
            case MessageKind.LoadScene: OnLoadScene(s, r); break;
            case MessageKind.Instantiate: OnInstantiate(s, r); break;
            case MessageKind.Destroy: OnDestroy(s, r); break;
            case MessageKind.RemoteCall: OnRemoteCall(s, r); break;
            case MessageKind.RemoteCalls: OnRemoteCalls(s, r); break;
            case MessageKind.Transforms: OnTransforms(s, r); break;
            case MessageKind.RegisterView: OnRegisterView(s, r); break;
            case MessageKind.RemoveView: OnRemoveView(s, r); break;
            case MessageKind.ChatTicketRequest: OnChatTicketRequest(s, r); break;
            default: throw new MalformedMessageException($"unknown message kind {(byte)kind}");
        }
    }

    /// <summary>Ends a connection that broke the rules, telling it why.</summary>
    private void Drop(ServerSession s, string reason)
    {
        // Set before disconnecting, so Send and OnReceive ignore the session at once. It stays in
        // its room and in _sessions until OnPeerDisconnected cleans up in a later poll, so a Drop
        // inside SendToRoom does not change the member collection being walked.
        s.Dropped = true;
        _dropped++;
        _log.LogWarning("Dropped {Session}: {Reason}", s, reason);
        s.Peer.Disconnect(ReasonText.Of("Dropped by the server: " + reason));
    }

    private NetDataWriter Begin(MessageKind kind)
    {
        _out.Reset();
        _out.PutKind(kind);
        return _out;
    }

    private void Send(ServerSession s, NetDataWriter w) => Send(s, w.AsReadOnlySpan());

    private void Send(ServerSession s, ReadOnlySpan<byte> message)
    {
        if (s.Dropped) return;
        // One reliable ordered channel carries everything, so a client gets messages in the order
        // they were sent here.
        s.Peer.Send(message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        _sent = true;
        // What a connection does not take is not buffered for it without end.
        if (Queued(s) > _settings.MaxQueuedPacketsPerConnection)
            Drop(s, $"it does not keep up: more than {_settings.MaxQueuedPacketsPerConnection} packets wait for it");
    }

    /// <summary>
    /// Once a second: a connection that has acknowledged nothing it was sent for
    /// <see cref="RoomsServerSettings.MaxUnacknowledgedSeconds"/> (it may answer pings all the while) is dropped,
    /// rather than resent to without end.
    /// </summary>
    private void CheckAcknowledgements()
    {
        var now = Now;
        if (Security is null || now < _nextAckCheck) return;
        _nextAckCheck = now + 1;
        foreach (var s in _sessions.Values)
            if (!s.Dropped && Security.UnacknowledgedFor(s.Peer) > _settings.MaxUnacknowledgedSeconds)
                Drop(s, $"it has acknowledged nothing it was sent for {_settings.MaxUnacknowledgedSeconds} s");
    }

    /// <summary>
    /// The channel and the ordered flag must match those used in Send, or a different queue is
    /// counted.
    /// </summary>
    private static int Queued(ServerSession s) => s.Peer.GetPacketsCountInReliableQueue(Channels.Reliable, true);

    /// <summary>
    /// Sends to every player of the room but <paramref name="except"/>; a step of the history waits, for
    /// a joiner still being given the history, until its turn comes in order.
    /// </summary>
    private void SendToRoom(ServerRoom room, NetDataWriter w, ServerSession? except = null, bool history = false)
    {
        // With history set, a joiner whose ReplayAt is not null is skipped and meets the step
        // later in its replay. So the caller must also record that step in the room's history, or
        // the joiner never gets it.
        foreach (var m in room.Members)
            if (m != except && !(history && m.ReplayAt is not null)) Send(m, w);
    }

    /// <summary>Tells the sender its request was refused and why (the connection stays).</summary>
    private void Refuse(ServerSession s, string reason) => Answer(s, MessageKind.Refused, reason);

    /// <summary>
    /// Eight random bytes give 16 lowercase hex digits, unrelated to the session number.
    /// </summary>
    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
