using System.Diagnostics;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Net;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Online.Rooms;

/// <summary>
/// The game's connection to the rooms server. Everything the network brings is held until the
/// game calls <see cref="Poll"/> on its main thread; every event is raised from there (or, for the
/// local player's own calls and objects, at once from the call that made them).
/// </summary>
public sealed partial class RoomsClient : IDisposable
{
    private const int MaxFragments = 64;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _writer = new();
    private readonly Queue<byte[]> _inbox = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private NetManager? _net;
    private SecurePacketLayer? _security;
    private NetPeer? _server;
    private ConnectToken? _presented;
    private (DisconnectCause Cause, string Reason)? _pendingDisconnect;

    // The last create or join request, asked again on the node a redirect names (once).
    private byte[]? _roomRequest;
    private bool _redirected, _movingNode;

    public RoomsClient(RoomsClientSettings settings)
    {
        Settings = settings;
        LocalPlayer = new Player(0, "", "", isLocal: true);
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
    }

    /// <summary>The master server is reached: rooms may be created, joined and listed.</summary>
    public event Action? ConnectedToMaster;

    /// <summary>The connection ended; the reason is the server's words, when it gave any.</summary>
    public event Action<DisconnectCause, string>? Disconnected;

    /// <summary>A line worth the debug log: a refused request, a message that could not be used.</summary>
    public event Action<string>? Warning;

    public RoomsClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the server and welcomed by it; false again as soon as Disconnect is called.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.Joining
        or ClientState.Joined or ClientState.Leaving;

    /// <summary>Nothing left open: a new Connect may start.</summary>
    public bool IsFullyDisconnected => State == ClientState.Disconnected;

    /// <summary>The region the server serves, once connected.</summary>
    public string Region { get; private set; } = "";

    /// <summary>Players connected to the whole server, as last reported.</summary>
    public int PlayersOnService { get; private set; }

    /// <summary>The UDP port of the server node this client is connected to (another node's after a redirect), 0 when none.</summary>
    public int ServerPort => _server?.Port ?? 0;

    /// <summary>The connection's round trip to the server in milliseconds, as LiteNetLib measures it; -1 without a connection.</summary>
    public int RoundTripMs => _server is { ConnectionState: ConnectionState.Connected } peer ? peer.RoundTripTime : -1;

    /// <summary>Milliseconds since anything last came from the server (its pings too); -1 without a connection.</summary>
    public int QuietMs => _server is { ConnectionState: ConnectionState.Connected } peer ? (int)Math.Min(int.MaxValue, peer.TimeSinceLastPacket) : -1;

    /// <summary>Seconds on this client's clock, the time base of <see cref="TransformInterpolator"/>.</summary>
    public double Time => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Whether Poll delivers what has arrived. A scene load request sets it false, so the objects
    /// of the new scene are not made in the old one; set it true once the scene is loaded.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>
    /// The connect token the next connection presents in its hello (from the identity service); the server admits
    /// none without one, and the name and rights of the connection are the token's.
    /// </summary>
    public ConnectToken? Token { get; set; }

    /// <summary>
    /// Presents a newer token on the open connection (one naming the clan seat just taken): its claims replace the
    /// connection's, and a move to another node presents it again. Refused (a warning) in a room.
    /// </summary>
    public void PresentToken(ConnectToken token)
    {
        _presented = token;
        if (IsConnected) SendPresented();
    }

    // The proof is bound to the user id this connection's server gave, so it is good on this connection alone.
    private void SendPresented()
    {
        var w = Begin(MessageKind.PresentToken);
        w.PutString(System.Buffers.Text.Base64Url.EncodeToString(_presented!.Sealed));
        w.PutString(System.Buffers.Text.Base64Url.EncodeToString(ConnectToken.Proof(_presented.SessionKey, LocalPlayer.UserId)));
        Send(w);
    }

    /// <summary>Starts connecting; false (with a warning) unless fully disconnected.</summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected)
        {
            Warn($"Connect ignored: the client is {State}, not fully disconnected.");
            return false;
        }
        CheckAppField(Settings.AppId, "application id");
        CheckAppField(Settings.AppVersion, "application version");
        if (Settings.Region.Length > WireLimits.MaxAppFieldLength)
            throw new ArgumentException($"A region name has at most {WireLimits.MaxAppFieldLength} characters.");
        if (!Open(Settings.Host, Settings.Port)) return false;
        State = ClientState.Connecting;
        Region = "";
        // A scene load left pending by the last connection must not hold back this one.
        IsMessageQueueRunning = true;
        return true;
    }

    /// <summary>Opens a connection to one rooms server; false (with a warning) when no socket can be had.</summary>
    private bool Open(string host, int port)
    {
        var security = Settings.Authenticate
            ? SecurePacketLayer.ForClient(new SecureLayerSettings { MaxFragments = MaxFragments }, Token)
            : null;
        _security = security;
        var net = ClientNet.Create(_listener, security, Settings.DisconnectTimeoutMs, MaxFragments);
        net.ChannelsCount = Channels.Count;
        security?.Attach(net);
        if (!net.Start())
        {
            Warn("Could not open a UDP socket for the rooms connection.");
            return false;
        }
        _net = net;
        _writer.Reset();
        new ConnectRequest(WireLimits.ProtocolVersion, Settings.AppId, Settings.AppVersion, Settings.Region).Write(_writer);
        try
        {
            _server = net.Connect(host, port, _writer);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _pendingDisconnect = (DisconnectCause.ConnectionFailed, $"{host}:{port}: {e.Message}");
        }
        return true;
    }

    /// <summary>Closes the connection; Disconnected follows on the next Poll.</summary>
    public void Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        State = ClientState.Disconnecting;
        _server?.Disconnect();
        _pendingDisconnect ??= (DisconnectCause.ClientDisconnect, "");
    }

    /// <summary>Delivers what the network brought since the last call. Main thread, once a frame.</summary>
    public void Poll()
    {
        _net?.PollEvents();
        // Once the game has asked to disconnect, nothing more of the room is delivered.
        while (IsMessageQueueRunning && State != ClientState.Disconnecting && _inbox.TryDequeue(out var data))
            Handle(data);
        if (_pendingDisconnect is { } ended)
        {
            FinishDisconnect(ended.Cause, ended.Reason);
            return;
        }
        FlushCalls(now: false);
        FlushTransforms();
    }

    public void Dispose()
    {
        _net?.Stop();
        _net = null;
    }

    // Calls made before a message go before it.
    private void Send(NetDataWriter message)
    {
        if (_server is null || _pendingDisconnect is not null) return;
        FlushCalls(now: true);
        _server.Send(message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
    }

    private NetDataWriter Begin(MessageKind kind)
    {
        _writer.Reset();
        _writer.PutKind(kind);
        return _writer;
    }

    private void Warn(string text) => Warning?.Invoke(text);

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
        _inbox.Enqueue(reader.GetRemainingBytes());

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_pendingDisconnect is not null) return;
        // Answers came that did not prove our token's key: someone answered in the server's place.
        if (info.Reason == DisconnectReason.ConnectionFailed && _security?.Counters.Unproved > 0)
        {
            _pendingDisconnect = (DisconnectCause.Refused, ImpostorReason);
            return;
        }
        _pendingDisconnect = (CauseOf(info.Reason), PartingReason.Read(info.AdditionalData) ?? "");
    }

    private void FinishDisconnect(DisconnectCause cause, string reason)
    {
        _pendingDisconnect = null;
        _movingNode = false;
        // A token is taken once: the next connection brings its own.
        _presented = null;
        _inbox.Clear();
        _net?.Stop();
        _net = null;
        _server = null;
        ClearRoom();
        LocalPlayer.ActorNumber = 0;
        State = ClientState.Disconnected;
        Disconnected?.Invoke(cause, reason);
    }

    public const string ImpostorReason = ConnectToken.ImpostorReason;

    private static DisconnectCause CauseOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionRejected => DisconnectCause.Refused,
        DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
        DisconnectReason.Timeout => DisconnectCause.Timeout,
        DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
        DisconnectReason.ConnectionFailed or DisconnectReason.UnknownHost => DisconnectCause.ConnectionFailed,
        _ => DisconnectCause.NetworkError,
    };

    private static void CheckAppField(string value, string what)
    {
        if (string.IsNullOrEmpty(value) || value.Length > WireLimits.MaxAppFieldLength)
            throw new ArgumentException(
                $"The rooms settings need an {what} of 1 to {WireLimits.MaxAppFieldLength} characters.");
    }
}
