using System.Diagnostics;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Velto.Online.Net;
using Velto.Online.Protocol;
using Velto.Online.Security;

namespace Velto.Online.Chat;

/// <summary>
/// The game's chat connection. Connect with the application id and version, the user id and a ticket
/// from the back-end; then subscribe and publish. Nothing is delivered until the game calls
/// <see cref="Service"/> on its main thread, once a frame; every event is raised from there.
/// A connection lost without a word from the server (its node gone) is made again, to wherever a fresh
/// ticket from <see cref="TicketSource"/> names, and its channels subscribed again from the last line
/// it had, so only what was missed comes.
/// </summary>
public sealed class ChatClient(ChatClientSettings settings) : IDisposable
{
    private const double FirstRetrySeconds = 0.25, LongestRetrySeconds = 4;

    // The largest batch the server sends (about 12 KiB of text) fits well inside.
    private const int MaxServerFragments = 64;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _writer = new();
    private readonly Queue<byte[]> _inbox = new();
    private readonly List<string> _channels = new();
    private readonly Dictionary<string, long> _lastSeq = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private NetManager? _net;
    private NetPeer? _server;
    private string? _ended;
    private bool _endedWithoutWord, _welcomed, _awaitingTicket, _disposed;
    private string _appId = "", _appVersion = "", _userId = "", _host = settings.Host, _lastLoss = "";
    private int _port = settings.Port, _attempt;
    private double _nextAttemptAt, _giveUpAt;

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

    /// <summary>A lost connection is being made again: the attempt's number, and what ended the last one.</summary>
    public event Action<int, string>? Reconnecting;

    /// <summary>A lost connection is back and its channels are subscribed again.</summary>
    public event Action? Reconnected;

    /// <summary>Where a lost connection gets a fresh ticket from; without it, a lost connection stays lost.</summary>
    public ChatTicketRequest? TicketSource { get; set; }

    /// <summary>A line for the debug log: a refused message, a packet that could not be read.</summary>
    public event Action<string>? DebugReturn;

    public ChatClientSettings Settings { get; } = settings;

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    /// <summary>The name the server puts on this connection's messages, once connected.</summary>
    public string Sender { get; private set; } = "";

    public bool CanChat => State == ChatState.ConnectedToFrontEnd;

    /// <summary>Starts connecting; false (with a debug line) when a connection is open already.</summary>
    public bool Connect(string appId, string appVersion, string userId, string ticket) => Connect(appId, appVersion, userId, new ChatTicket(ticket));

    /// <summary>Starts connecting where the ticket says, or at the settings' address when it names none.</summary>
    public bool Connect(string appId, string appVersion, string userId, ChatTicket ticket)
    {
        if (State is ChatState.ConnectingToFrontEnd or ChatState.ConnectedToFrontEnd or ChatState.Reconnecting or ChatState.Disconnecting)
        {
            DebugReturn?.Invoke($"Chat connect ignored: the client is {State}.");
            return false;
        }
        (_appId, _appVersion, _userId) = (appId, appVersion, userId);
        _channels.Clear();
        _lastSeq.Clear();
        if (!Open(ticket)) return false;
        Sender = "";
        SetState(ChatState.ConnectingToFrontEnd);
        return true;
    }

    /// <summary>Subscribes to the channels in one request, in the order given.</summary>
    public bool Subscribe(params string[] channels) => SendChannels(ChatMessageKind.Subscribe, channels);

    public bool Unsubscribe(params string[] channels)
    {
        if (!SendChannels(ChatMessageKind.Unsubscribe, channels)) return false;
        foreach (var c in channels)
        {
            _channels.Remove(c);
            _lastSeq.Remove(c);
        }
        return true;
    }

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
        if (State is not (ChatState.ConnectingToFrontEnd or ChatState.ConnectedToFrontEnd or ChatState.Reconnecting)) return;
        SetState(ChatState.Disconnecting);
        _server?.Disconnect();
        _ended ??= "";
    }

    /// <summary>Sends what is queued and delivers what has arrived. Main thread, once a frame.</summary>
    public void Service()
    {
        _net?.PollEvents();
        while (State != ChatState.Disconnecting && _inbox.TryDequeue(out var data)) Handle(data);
        if (_ended is { } reason) Ended(reason);
        if (State == ChatState.Reconnecting && _net is null && !_awaitingTicket && Now >= _nextAttemptAt) Attempt();
    }

    public void Dispose()
    {
        _disposed = true;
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
                    Welcomed();
                    break;
                case ChatMessageKind.Subscribed:
                    var added = ReadStrings(r, "channel", ChatLimits.MaxChannelNameLength);
                    foreach (var c in added)
                        if (!_channels.Contains(c)) _channels.Add(c);
                    Subscribed?.Invoke(added);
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
        var upTo = r.ReadLong("last line");
        if (_channels.Contains(channel)) _lastSeq[channel] = Math.Max(upTo, _lastSeq.GetValueOrDefault(channel));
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
        foreach (var c in channels)
        {
            w.PutString(Clip(c, ChatLimits.MaxChannelNameLength));
            // A subscription asks for the kept lines after the last one this client has (none: all of them).
            if (kind == ChatMessageKind.Subscribe) w.Put(_lastSeq.GetValueOrDefault(c));
        }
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

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Opens a connection to the ticket's node; false (with a debug line) when no socket could be had.</summary>
    private bool Open(ChatTicket ticket)
    {
        var security = SecurePacketLayer.ForClient(new SecureLayerSettings { MaxFragments = MaxServerFragments }, ticket.Token);
        var net = ClientNet.Create(_listener, security, Settings.DisconnectTimeoutMs, MaxServerFragments);
        security.Attach(net);
        _listener.ClearNetworkReceiveEvent();
        _listener.ClearPeerDisconnectedEvent();
        _listener.NetworkReceiveEvent += (_, reader, _, _) => _inbox.Enqueue(reader.GetRemainingBytes());
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            if (_ended is not null) return;
            var said = PartingReason.Read(info.AdditionalData);
            _endedWithoutWord = said is null;
            // Answers came that did not prove the token's key: someone answered in the chat's place.
            var impostor = info.Reason == DisconnectReason.ConnectionFailed && security.Counters.Unproved > 0;
            _ended = said ?? (impostor ? ConnectToken.ImpostorReason : info.Reason.ToString());
        };
        if (!net.Start())
        {
            DebugReturn?.Invoke("Could not open a UDP socket for the chat.");
            return false;
        }
        _net = net;
        _welcomed = false;
        (_host, _port) = (ticket.Host ?? Settings.Host, ticket.Port > 0 ? ticket.Port : Settings.Port);
        _writer.Reset();
        new ChatConnectRequest(ChatLimits.ProtocolVersion, Clip(_appId, WireLimits.MaxAppFieldLength), Clip(_appVersion, WireLimits.MaxAppFieldLength),
            NameRules.Clean(_userId, ChatLimits.MaxSenderLength), Clip(ticket.Ticket, ChatLimits.MaxTicketLength)).Write(_writer);
        try
        {
            _server = net.Connect(_host, _port, _writer);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            (_ended, _endedWithoutWord) = ($"{_host}:{_port}: {e.Message}", true);
        }
        return true;
    }

    private void Welcomed()
    {
        _welcomed = true;
        var resumed = State == ChatState.Reconnecting;
        SetState(ChatState.ConnectedToFrontEnd);
        if (!resumed)
        {
            Connected?.Invoke();
            return;
        }
        _attempt = 0;
        if (_channels.Count > 0) SendChannels(ChatMessageKind.Subscribe, [.. _channels]);
        Reconnected?.Invoke();
    }

    /// <summary>
    /// The connection ended: made again when it was lost without a word (or while it is being made again),
    /// until the time for that runs out; otherwise told as the end.
    /// </summary>
    private void Ended(string reason)
    {
        var lost = _welcomed && _endedWithoutWord;
        Close();
        var resuming = State == ChatState.Reconnecting;
        if (State != ChatState.Disconnecting && TicketSource is not null && (resuming || lost))
        {
            if (!resuming)
            {
                _giveUpAt = Now + Settings.ReconnectForMs / 1000.0;
                _nextAttemptAt = Now;
                SetState(ChatState.Reconnecting);
            }
            else _nextAttemptAt = Now + Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, _attempt - 1));
            _lastLoss = reason;
            if (Now < _giveUpAt) return;
            reason = "it could not be reached again: " + reason;
        }
        SetState(ChatState.Disconnected);
        Disconnected?.Invoke(reason);
    }

    /// <summary>One more try at a lost connection: a fresh ticket, then a connection to the node it names.</summary>
    private void Attempt()
    {
        _attempt++;
        _awaitingTicket = true;
        Reconnecting?.Invoke(_attempt, _lastLoss);
        TicketSource!(ticket =>
        {
            _awaitingTicket = false;
            if (State == ChatState.Reconnecting && !_disposed && !Open(ticket)) _ended = "no UDP socket";
        }, error =>
        {
            _awaitingTicket = false;
            if (State == ChatState.Reconnecting) _ended = "no chat ticket: " + error;
        });
    }

    private void Close()
    {
        _ended = null;
        _endedWithoutWord = false;
        _inbox.Clear();
        _net?.Stop();
        _net = null;
        _server = null;
    }

    private void SetState(ChatState state)
    {
        if (State == state) return;
        State = state;
        StateChanged?.Invoke(state);
    }

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];
}
