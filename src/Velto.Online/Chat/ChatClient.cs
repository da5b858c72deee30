using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Online.Chat;

/// <summary>
/// The game's chat connection. Connect with the application id and version, the user id and a ticket
/// from the back-end; then subscribe and publish. Nothing is delivered until the game calls
/// <see cref="Service"/> on its main thread, once a frame; every event is raised from there.
/// </summary>
public sealed class ChatClient(ChatClientSettings settings) : IDisposable
{
    private const int ConnectRetryMs = 250;

    // The largest batch the server sends (about 12 KiB of text) fits well inside.
    private const int MaxServerFragments = 64;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _writer = new();
    private readonly Queue<byte[]> _inbox = new();
    private NetManager? _net;
    private NetPeer? _server;
    private string? _ended;

    /// <summary>Every change of <see cref="State"/>.</summary>
    public event Action<ChatState>? StateChanged;

    /// <summary>The server welcomed the connection: subscribe now.</summary>
    public event Action? Connected;

    /// <summary>The connection ended; the reason is the server's words, when it gave any.</summary>
    public event Action<string>? Disconnected;

    /// <summary>A batch of one channel: its senders and messages, of equal length, oldest first.</summary>
    public event Action<string, string[], string[]>? MessagesReceived;

    /// <summary>The channels a subscribe request added.</summary>
    public event Action<string[]>? Subscribed;

    /// <summary>A line for the debug log: a refused message, a packet that could not be read.</summary>
    public event Action<string>? DebugReturn;

    public ChatClientSettings Settings { get; } = settings;

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    /// <summary>The name the server puts on this connection's messages, once connected.</summary>
    public string Sender { get; private set; } = "";

    public bool CanChat => State == ChatState.ConnectedToFrontEnd;

    /// <summary>Starts connecting; false (with a debug line) when a connection is open already.</summary>
    public bool Connect(string appId, string appVersion, string userId, string ticket)
    {
        if (State is ChatState.ConnectingToFrontEnd or ChatState.ConnectedToFrontEnd or ChatState.Disconnecting)
        {
            DebugReturn?.Invoke($"Chat connect ignored: the client is {State}.");
            return false;
        }
        var security = SecurePacketLayer.ForClient(new SecureLayerSettings { MaxFragments = MaxServerFragments });
        var net = new NetManager(_listener, security)
        {
            DisconnectTimeout = Settings.DisconnectTimeoutMs,
            ReconnectDelay = ConnectRetryMs,
            MaxConnectAttempts = Math.Max(2, Settings.DisconnectTimeoutMs / ConnectRetryMs),
            DisconnectOnUnreachable = true,
            MaxFragmentsCount = MaxServerFragments,
            AutoRecycle = true,
        };
        security.Attach(net);
        _listener.ClearNetworkReceiveEvent();
        _listener.ClearPeerDisconnectedEvent();
        _listener.NetworkReceiveEvent += (_, reader, _, _) => _inbox.Enqueue(reader.GetRemainingBytes());
        _listener.PeerDisconnectedEvent += (_, info) => _ended ??= PartingReason.Read(info.AdditionalData) ?? info.Reason.ToString();
        if (!net.Start())
        {
            DebugReturn?.Invoke("Could not open a UDP socket for the chat.");
            return false;
        }
        _net = net;
        Sender = "";
        SetState(ChatState.ConnectingToFrontEnd);
        _writer.Reset();
        new ChatConnectRequest(ChatLimits.ProtocolVersion, Clip(appId, WireLimits.MaxAppFieldLength), Clip(appVersion, WireLimits.MaxAppFieldLength),
            NameRules.Clean(userId, ChatLimits.MaxSenderLength), Clip(ticket, ChatLimits.MaxTicketLength)).Write(_writer);
        try
        {
            _server = net.Connect(Settings.Host, Settings.Port, _writer);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _ended = $"{Settings.Host}:{Settings.Port}: {e.Message}";
        }
        return true;
    }

    /// <summary>Subscribes to the channels in one request, in the order given.</summary>
    public bool Subscribe(params string[] channels) => SendChannels(ChatMessageKind.Subscribe, channels);

    public bool Unsubscribe(params string[] channels) => SendChannels(ChatMessageKind.Unsubscribe, channels);

    /// <summary>Publishes a message (an empty one too) to a subscribed channel; the server stamps the sender.</summary>
    public bool PublishMessage(string channel, string message)
    {
        if (!CanChat) return NotConnected();
        var w = Begin(ChatMessageKind.Publish);
        w.PutString(Clip(channel, ChatLimits.MaxChannelNameLength));
        w.PutString(Clip(message, ChatLimits.MaxWireMessageLength));
        return Send(w);
    }

    public void Disconnect()
    {
        if (State is not (ChatState.ConnectingToFrontEnd or ChatState.ConnectedToFrontEnd)) return;
        SetState(ChatState.Disconnecting);
        _server?.Disconnect();
        _ended ??= "";
    }

    /// <summary>Sends what is queued and delivers what has arrived. Main thread, once a frame.</summary>
    public void Service()
    {
        _net?.PollEvents();
        while (State != ChatState.Disconnecting && _inbox.TryDequeue(out var data)) Handle(data);
        if (_ended is { } reason) Finish(reason);
    }

    public void Dispose()
    {
        _net?.Stop();
        _net = null;
    }

    private void Handle(byte[] data)
    {
        try
        {
            var r = new WireReader(new NetDataReader(data));
            switch ((ChatMessageKind)r.ReadByte("kind"))
            {
                case ChatMessageKind.Welcome:
                    Sender = r.ReadString("sender", ChatLimits.MaxSenderLength);
                    SetState(ChatState.ConnectedToFrontEnd);
                    Connected?.Invoke();
                    break;
                case ChatMessageKind.Subscribed:
                    Subscribed?.Invoke(ReadStrings(r, "channel", ChatLimits.MaxChannelNameLength));
                    break;
                case ChatMessageKind.Messages:
                    ReadBatch(r);
                    break;
                case ChatMessageKind.Refused:
                    DebugReturn?.Invoke("Chat refused: " + r.ReadString("reason", WireLimits.MaxStringValueLength));
                    break;
                case var kind:
                    DebugReturn?.Invoke($"A chat message of unknown kind {(byte)kind} was skipped.");
                    break;
            }
        }
        catch (MalformedMessageException e)
        {
            DebugReturn?.Invoke("A chat message could not be read: " + e.Message);
        }
    }

    private void ReadBatch(WireReader r)
    {
        var channel = r.ReadString("channel", ChatLimits.MaxChannelNameLength);
        var count = r.ReadCount("messages", ChatLimits.MaxBatchMessages);
        var senders = new string[count];
        var messages = new string[count];
        for (var i = 0; i < count; i++)
        {
            senders[i] = r.ReadString("sender", ChatLimits.MaxSenderLength);
            messages[i] = r.ReadString("message", ChatLimits.MaxWireMessageLength);
        }
        MessagesReceived?.Invoke(channel, senders, messages);
    }

    private static string[] ReadStrings(WireReader r, string field, int max)
    {
        var values = new string[r.ReadCount(field + "s", ChatLimits.MaxChannelsPerRequest)];
        for (var i = 0; i < values.Length; i++) values[i] = r.ReadString(field, max);
        return values;
    }

    private bool SendChannels(ChatMessageKind kind, string[] channels)
    {
        if (!CanChat) return NotConnected();
        if (channels.Length is 0 or > ChatLimits.MaxChannelsPerRequest)
        {
            DebugReturn?.Invoke($"A chat request names 1 to {ChatLimits.MaxChannelsPerRequest} channels.");
            return false;
        }
        var w = Begin(kind);
        w.PutCount(channels.Length);
        foreach (var c in channels) w.PutString(Clip(c, ChatLimits.MaxChannelNameLength));
        return Send(w);
    }

    private NetDataWriter Begin(ChatMessageKind kind)
    {
        _writer.Reset();
        _writer.Put((byte)kind);
        return _writer;
    }

    private bool Send(NetDataWriter w)
    {
        if (_server is null) return false;
        _server.Send(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    private bool NotConnected()
    {
        DebugReturn?.Invoke($"The chat is {State}, not connected.");
        return false;
    }

    private void Finish(string reason)
    {
        _ended = null;
        _inbox.Clear();
        _net?.Stop();
        _net = null;
        _server = null;
        SetState(ChatState.Disconnected);
        Disconnected?.Invoke(reason);
    }

    private void SetState(ChatState state)
    {
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];
}
