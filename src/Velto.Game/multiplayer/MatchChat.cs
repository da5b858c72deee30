using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.online;
using Velto.Game.platform;
using Velto.Online.Chat;

namespace Velto.Game.multiplayer;

/// <summary>
/// A quick match's room chat: the rooms server hands this room's players a ticket into the room's own
/// channel (the server decides who is in the room), with which the chat connects and subscribes; lines go
/// newest first into the log, and what the chat server refuses is told there too. T opens the panel, Y
/// closes it, Enter or F5 sends.
/// </summary>
public sealed class MatchChat : Behaviour
{
    public const int MaxLines = 200;

    public Text? log;
    public InputField? field;
    public SceneObject? panel;
    public SceneObject? openbutton;

    [NoCopy] private ChatClient? _chat;
    [NoCopy] private string _channel = "";
    [NoCopy] private readonly ChatLog _lines = new(MaxLines);
    [NoCopy] private Action<ChatTicket>? _waiting;
    [NoCopy] private long _focusFrom = -1;

    /// <summary>The room's channel once the server gave a ticket to it; empty before.</summary>
    public string Channel => _channel;

    /// <summary>The connection is up and subscribed: lines may be sent.</summary>
    public bool Ready => _chat is { CanChat: true } && _channel.Length > 0;

    protected override void OnStart()
    {
        var rooms = this.Rooms();
        rooms.ChatTicketReceived += OnTicket;
        if (!rooms.RequestChatTicket()) Log.Info("No room chat: not in a room.");
        openbutton?.SetActive(false);
        close();
    }

    protected override void OnFrame()
    {
        _chat?.Service();
        if (_focusFrom < 0 || Clock.FrameCount < _focusFrom) return;
        _focusFrom = -1;
        field?.Focus();
    }

    protected override void OnDestroy()
    {
        this.Rooms().ChatTicketReceived -= OnTicket;
        _chat?.Dispose();
        _chat = null;
    }

    /// <summary>Shows the panel with the caret in its field, so the player types at once.</summary>
    public void open()
    {
        if (panel is not null) panel.Transform.LocalScale = Vector3.One;
        // From the next frame: the key that opened the chat is not typed into it.
        _focusFrom = Clock.FrameCount + 1;
    }

    public void close()
    {
        if (panel is not null) panel.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        _focusFrom = -1;
        field?.Unfocus();
    }

    /// <summary>Sends the typed line to the room and empties the field.</summary>
    public void send()
    {
        if (field is null || field.Text.Trim().Length == 0 || !Ready) return;
        _chat!.PublishMessage(_channel, field.Text);
        field.Text = "";
    }

    // The first ticket connects; a later one is the fresh ticket a lost chat asked for to come back.
    private void OnTicket(string channel, ChatTicket ticket)
    {
        if (_chat is null)
        {
            Connect(channel, ticket);
            return;
        }
        var waiting = _waiting;
        _waiting = null;
        waiting?.Invoke(ticket);
    }

    private void Connect(string channel, ChatTicket ticket)
    {
        _channel = channel;
        _chat = Services.Get<OnlineClients>().NewChat();
        // Back after a loss with a fresh ticket from the rooms server, while the player is still in the room.
        _chat.TicketSource = (issued, failed) =>
        {
            if (this.Rooms().RequestChatTicket()) _waiting = issued;
            else failed("not in a room");
        };
        _chat.Connected += () => _chat?.Subscribe(_channel);
        _chat.Subscribed += _ => openbutton?.SetActive(true);
        _chat.MessagesReceived += (_, senders, messages) =>
        {
            for (var k = 0; k < senders.Length && k < messages.Length; k++) _lines.Add(ChatLog.LineOf(senders[k], messages[k]));
            Show();
        };
        _chat.DebugReturn += refusal =>
        {
            Log.Info(refusal);
            _lines.Add(ChatText.Clean(refusal) + "\n\n");
            Show();
        };
        _chat.Reconnecting += (attempt, _) =>
        {
            if (attempt > 1) return;
            _lines.Add(veltoChat.ReconnectingLine);
            Show();
        };
        _chat.Reconnected += () =>
        {
            _lines.Add(veltoChat.BackLine);
            Show();
        };
        _chat.Disconnected += reason =>
        {
            Log.Info("The room chat ended: " + reason);
            _lines.Add(ChatLog.LostLine(reason));
            Show();
        };
        var rooms = this.Rooms();
        _chat.Connect(rooms.Settings.AppId, rooms.Settings.AppVersion, rooms.NickName, ticket);
    }

    private void Show()
    {
        if (log is not null) log.Value = _lines.Text;
    }
}
