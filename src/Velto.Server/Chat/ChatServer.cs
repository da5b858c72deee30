using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velto.Online.Chat;
using Velto.Online.Protocol;
using Velto.Online.Security;
using Velto.Server.Cluster;
using Velto.Server.Net;
using Velto.Server.Rooms;

namespace Velto.Server.Chat;

/// <summary>
/// The chat service on its own thread. A connection comes in with a ticket from the back-end, which
/// settles its sender name; it subscribes to channels and publishes to them, and every round the
/// server sends each channel's new messages to its subscribers as one batch, in the order received.
/// </summary>
public sealed partial class ChatServer : IDisposable
{
    // Packets of any kind a connection may send a second before it counts as a flood and is dropped.
    private const int PacketsPerSecond = 50, PacketBurst = 100;

    // Enough for the largest client message at the smallest datagram the layer leaves.
    private const int MaxClientFragments = 8;

    private readonly ChatServerSettings _settings;
    private readonly ChatTickets _tickets;
    private readonly ChatNodeRelay _relay;
    private readonly ILogger _log;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _out = new();
    private readonly Dictionary<int, ChatSession> _sessions = new();
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly Dictionary<string, ChatChannel> _channels = new();
    private readonly List<ChatChannel> _dirty = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ServerLoop _loop;
    private NetManager? _net;

    /// <param name="relay">Where this node's channels meet the other nodes': every line goes through the channel's grain.</param>
    /// <param name="tokens">The connect tokens whose hellos it admits; null: a key of this process (the benchmarks mint from <see cref="Tokens"/>).</param>
    public ChatServer(ChatServerSettings settings, ChatTickets tickets, ChatNodeRelay relay, ILogger? log = null, Identity.ConnectTokens? tokens = null)
    {
        _settings = settings;
        Tokens = tokens ?? Identity.ConnectTokens.OfThisProcess();
        _tickets = tickets;
        _relay = relay;
        _log = log ?? NullLogger.Instance;
        _loop = new ServerLoop("chat server", _log);
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The quick rooms' players beside this chat, whose quick channel rights hold only while they are in the room.</summary>
    public QuickRoomMembers? QuickMembers { get; init; }

    public int Port { get; private set; }
    public bool IsRunning => _loop.IsRunning;

    /// <summary>The connect tokens this chat admits: a hello brings one, beside the ticket its request carries.</summary>
    public Identity.ConnectTokens Tokens { get; }

    /// <summary>The live nodes of the cluster, over which an address's connections are shared; set on a node of several.</summary>
    public Func<int> ClusterNodes { get; set; } = () => 1;

    /// <summary>Connections open now, read from any thread.</summary>
    public int ConnectionCount => _net?.ConnectedPeersCount ?? 0;

    /// <summary>Channels this node keeps now (read from another thread, a moment's count).</summary>
    public int ChannelCount => _channels.Count;

    public int Start()
    {
        if (_loop.IsRunning) throw new InvalidOperationException("The chat server is running already.");
        // Every datagram is sealed, so a connection's ticket-given name cannot be borrowed by another address.
        var layer = SecurePacketLayer.ForServer(new SecureLayerSettings
        {
            MaxLinks = _settings.MaxConnections + 1024,
            MaxFragments = MaxClientFragments,
        }.ForConnectionsPerAddress(_settings.MaxConnectionsPerAddress), Tokens);
        var net = new NetManager(_listener, layer)
        {
            ChannelsCount = 1,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            MaxFragmentsCount = MaxClientFragments,
            AutoRecycle = true,
        };
        layer.Attach(net);
        _layer = layer;
        var (v4, v6) = UdpAddress.Parse(_settings.Address);
        if (!net.Start(v4, v6, _settings.Port))
            throw new InvalidOperationException($"The chat server could not listen on UDP port {_settings.Port}; is it in use?");
        Port = net.LocalPort;
        _net = net;
        _loop.Start(() =>
        {
            net.PollEvents();
            TakeArrivals();
            SweepLeavers();
            if (Flush()) net.TriggerUpdate();
        }, () => Close(net));
        _log.LogInformation("Chat server listening on UDP port {Port} (app {AppId} {AppVersion})", Port, _settings.AppId, _settings.AppVersion);
        return Port;
    }

    public void Stop()
    {
        if (_loop.Stop()) _log.LogInformation("Chat server on port {Port} stopped", Port);
    }

    public void Dispose() => Stop();

    private double Now => _clock.Elapsed.TotalSeconds;

    private void Close(NetManager net)
    {
        foreach (var s in _sessions.Values) s.Peer.Disconnect(ReasonText.Of(ReasonText.Stopping));
        net.Stop(sendDisconnectMessages: true);
        _sessions.Clear();
        _perAddress.Clear();
        _channels.Clear();
        _dirty.Clear();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (AdmissionProblem(request, address, out var who) is { } refusal)
        {
            Reject(request, refusal);
            return;
        }
        var peer = request.Accept();
        _perAddress[address] = _perAddress.GetValueOrDefault(address) + 1;
        var session = new ChatSession(peer, who!,
            new RateLimiter(_settings.MessagesPerSecond, _settings.MessageBurst), new RateLimiter(PacketsPerSecond, PacketBurst))
        {
            Link = _layer?.LinkOf(peer),
        };
        _sessions[peer.Id] = session;
        var w = Begin(ChatMessageKind.Welcome);
        w.PutString(who!.Sender);
        Send(session, w);
    }

    /// <summary>Why a connection may not come in; null, with the rights its ticket was issued with, when it may.</summary>
    private string? AdmissionProblem(ConnectionRequest request, IPAddress address, out ChatRights? who)
    {
        who = null;
        if (_sessions.Count >= _settings.MaxConnections) return "The chat server is full; try again later.";
        var nodes = ClusterNodes();
        var share = NodeShare.Of(_settings.MaxConnectionsPerAddress, nodes);
        if (_perAddress.GetValueOrDefault(address) >= share)
            return $"More than {NodeShare.Told(share, _settings.MaxConnectionsPerAddress, nodes)} chat connections from your address.";
        ChatConnectRequest hello;
        try
        {
            hello = ChatConnectRequest.Read(new WireReader(request.Data));
        }
        catch (MalformedMessageException e)
        {
            return $"Malformed connect request: {e.Message}";
        }
        if (hello.Protocol != ChatLimits.ProtocolVersion)
            return $"This server speaks chat protocol {ChatLimits.ProtocolVersion}, the client {hello.Protocol}: update the game.";
        if (hello.AppId != _settings.AppId) return "This chat server does not serve that application id.";
        if (hello.AppVersion != _settings.AppVersion)
            return $"Application version \"{hello.AppVersion}\" is not served here; this server serves \"{_settings.AppVersion}\".";
        if (_tickets.Take(hello.Ticket) is not { } ticket) return "The chat ticket is unknown, used or expired; ask the back-end for a new one.";
        who = ticket;
        return null;
    }

    private void Reject(ConnectionRequest request, string reason)
    {
        _log.LogInformation("Chat refused {EndPoint}: {Reason}", request.RemoteEndPoint, reason);
        request.Reject(ReasonText.Of(reason));
    }

    private SecurePacketLayer? _layer;

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_sessions.Remove(peer.Id, out var s)) return;
        _layer?.Forget(s.Link);
        var address = peer.Address;
        if (_perAddress.TryGetValue(address, out var n)) _perAddress[address] = n - 1;
        if (n <= 1) _perAddress.Remove(address);
        foreach (var channel in s.Channels) Unsubscribe(s, channel);
        s.Channels.Clear();
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Packets already queued when a session was dropped still arrive here and are ignored.
        if (!_sessions.TryGetValue(peer.Id, out var s) || s.Dropped) return;
        if (reader.AvailableBytes > ChatLimits.MaxClientMessageBytes)
        {
            Drop(s, $"a message of {reader.AvailableBytes} bytes; at most {ChatLimits.MaxClientMessageBytes} are allowed");
            return;
        }
        // Spent by each packet whatever its kind, before it is parsed. Publishing has a second,
        // tighter limit in OnPublish.
        if (!s.Packets.TryTake(Now))
        {
            Drop(s, $"more than {PacketsPerSecond} messages a second");
            return;
        }
        try
        {
            var r = new WireReader(reader);
            switch ((ChatMessageKind)r.ReadByte("kind"))
            {
                case ChatMessageKind.Subscribe: OnSubscribe(s, r); break;
                case ChatMessageKind.Unsubscribe: OnUnsubscribe(s, r); break;
                case ChatMessageKind.Publish: OnPublish(s, r); break;
                // Kinds that only the server sends, such as Welcome, end up here too and cost the
                // client its connection.
                case var kind: throw new MalformedMessageException($"unknown chat message kind {(byte)kind}");
            }
        }
        catch (MalformedMessageException e)
        {
            Drop(s, $"malformed message: {e.Message}");
        }
    }

    private void Drop(ChatSession s, string reason)
    {
        // Set before disconnecting, so that OnReceive and SendBatches pass the session over from
        // now on. It stays in the session table and its channels until OnPeerDisconnected removes
        // it.
        s.Dropped = true;
        _log.LogWarning("Dropped chat {Session}: {Reason}", s, reason);
        s.Peer.Disconnect(ReasonText.Of("Dropped by the chat server: " + reason));
    }

    private NetDataWriter Begin(ChatMessageKind kind)
    {
        _out.Reset();
        _out.Put((byte)kind);
        return _out;
    }

    private static void Send(ChatSession s, NetDataWriter w) => s.Peer.Send(w, DeliveryMethod.ReliableOrdered);

    private void Refuse(ChatSession s, string reason)
    {
        // Overwrites whatever the shared buffer holds, so it must not be called between another
        // Begin and its Send.
        var w = Begin(ChatMessageKind.Refused);
        w.PutString(reason);
        Send(s, w);
    }

    private static void ExpectEnd(WireReader r, ChatMessageKind kind)
    {
        // Handlers call this before they change any state, so a message with surplus bytes has no
        // partial effect.
        if (!r.AtEnd) throw new MalformedMessageException($"{kind}: unexpected bytes at the end");
    }
}
