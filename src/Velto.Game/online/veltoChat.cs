using System.Globalization;
using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Chat;

namespace Velto.Game.online;

/// <summary>
/// The clan match's chat panel: once the player's room and seat are read it connects with a chat ticket
/// of the logged-in player and subscribes to the room channel (the room number) and the clan channel (the
/// room number followed by the clan number). Incoming lines go to the top of the room log or the clan log;
/// each log keeps its last <see cref="MaxLines"/> lines. The names on the lines are the server's.
/// A chat lost without a word from the server (its node gone) is made again with a fresh ticket, to
/// whichever node answers, while the panel says so; the lines missed meanwhile come once it is back.
/// </summary>
public sealed class veltoChat : Behaviour
{
    public const int MaxLines = 200;
    public const string ReconnectingLine = "The chat connection was lost; reconnecting...\n\n";
    public const string BackLine = "The chat is back.\n\n";

    [NoCopy] public ChatClient? chatClient;
    public Text? sendText;
    public SceneObject? inputField;
    public Text? Recieve;
    public SceneObject? openchatbtn;
    public string? roomPosition;
    public string? roomnumber;
    public SceneObject? panel;
    public string? myzorvakid;
    public int i;
    public Text? Recieve1;
    public string? userID;
    public string zorVakIDPath = "";
    public string displayNameFile = "";
    public string? displayname;

    /// <summary>A line over the logs that tells the player the chat is being reconnected, or why a line was not sent.</summary>
    public Text? chatStatus;

    [NoCopy] private readonly ChatLog _roomLog = new(MaxLines);
    [NoCopy] private readonly ChatLog _clanLog = new(MaxLines);

    private OnlineClients Online => Services.Get<OnlineClients>();

    /// <summary>The clan of a seat: seats 1 to 10 are clan 1, 11 to 20 clan 2, and so on.</summary>
    public static int ClanOf(int position) => ClanChannels.ClanOf(position);

    protected override void OnStart()
    {
        chatClient = Online.NewChat();
        chatClient.StateChanged += OnChatStateChange;
        chatClient.Connected += OnConnected;
        chatClient.Disconnected += OnDisconnected;
        chatClient.MessagesReceived += OnGetMessages;
        chatClient.DebugReturn += Log.Info;
        chatClient.Reconnecting += OnReconnecting;
        chatClient.Reconnected += OnReconnected;
        chatClient.TicketSource = Online.Backend.ChatTickets;
        zorVakIDPath = Data.PathOf(ProgressFiles.AccountId);
        displayNameFile = Data.PathOf(ProgressFiles.DisplayName);
        var progress = this.Progress();
        if (progress.Exists(ProgressFiles.DisplayName)) displayname = progress.ReadText(ProgressFiles.DisplayName);
        if (progress.Exists(ProgressFiles.AccountId)) myzorvakid = progress.ReadText(ProgressFiles.AccountId);
        userID = displayname;
        GetUserRoomPosition(myzorvakid);
    }

    protected override void OnFrame() => chatClient?.Service();

    protected override void OnDestroy()
    {
        chatClient?.Dispose();
        chatClient = null;
    }

    /// <summary>Reads the player's room and seat, then connects with a chat ticket.</summary>
    public void GetUserRoomPosition(string? id) =>
        Online.Backend.GetUserData(id, data =>
        {
            Log.Debug("Got user data:");
            if (!data.TryGetValue(ClanDirectory.PositionKey, out var position) || !data.TryGetValue(ClanDirectory.RoomKey, out var room))
            {
                Log.Debug("No Ancestor");
                return;
            }
            (roomnumber, roomPosition) = (room, position);
            Online.Backend.GetChatTicket(Connect, error => Log.Info("No chat ticket: " + error));
        }, error =>
        {
            Log.Info("Got error retrieving user data:");
            Log.Info(error.ToString());
        });

    public void sendMessage() => Publish(roomnumber ?? "");

    public void sendMessageToclan() => Publish(ClanChannel);

    public void openchat()
    {
        if (panel is not null) panel.Transform.LocalScale = Vector3.One;
    }

    public void closechat()
    {
        if (panel is not null) panel.Transform.LocalScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>The clan channel's name: the room number followed directly by the clan number.</summary>
    public string ClanChannel => (roomnumber ?? "") + i.ToString(CultureInfo.InvariantCulture);

    private void Connect(ChatTicket ticket)
    {
        var rooms = this.Rooms().Settings;
        chatClient?.Connect(rooms.AppId, rooms.AppVersion, userID ?? "", ticket);
    }

    private void OnChatStateChange(ChatState state)
    {
        Log.Debug(state.ToString());
        if (state == ChatState.ConnectedToFrontEnd) openchatbtn?.SetActive(true);
    }

    private void OnConnected()
    {
        _ = int.TryParse(roomPosition, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var position);
        i = ClanOf(position);
        chatClient?.Subscribe(roomnumber ?? "", ClanChannel);
    }

    private void OnDisconnected(string reason)
    {
        Log.Info("The chat ended: " + reason);
        // Told in both logs, read when the panel is opened again: the chat is not made again after this.
        TellBoth(ChatLog.LostLine(reason));
        Status("");
        closechat();
    }

    private void OnReconnecting(int attempt, string reason)
    {
        Log.Info($"Chat reconnecting, attempt {attempt}: {reason}");
        if (attempt > 1) return;
        TellBoth(ReconnectingLine);
        Status("Chat connection lost; reconnecting...");
    }

    private void OnReconnected()
    {
        Log.Info("The chat is back");
        TellBoth(BackLine);
        Status("");
    }

    private void TellBoth(string line)
    {
        _roomLog.Add(line);
        _clanLog.Add(line);
        if (Recieve is not null) Recieve.Value = _roomLog.Text;
        if (Recieve1 is not null) Recieve1.Value = _clanLog.Text;
    }

    private void Status(string text)
    {
        if (chatStatus is not null) chatStatus.Value = text;
    }

    private void OnGetMessages(string channel, string[] senders, string[] messages)
    {
        var (log, text) = channel == roomnumber ? (_roomLog, Recieve) : (_clanLog, Recieve1);
        for (var k = 0; k < senders.Length && k < messages.Length; k++) log.Add(ChatLog.LineOf(senders[k], messages[k]));
        if (text is not null) text.Value = log.Text;
    }

    private void Publish(string channel)
    {
        // A line that cannot go now stays in the field, to be sent once the chat is back.
        if (chatClient?.State == ChatState.Reconnecting)
        {
            Status("Not sent: the chat is reconnecting. Your message is kept; send it again once the chat is back.");
            return;
        }
        chatClient?.PublishMessage(channel, sendText?.Value ?? "");
        if (sendText is not null) sendText.Value = "";
        if (inputField?.GetComponent<InputField>() is { } field) field.Text = "";
    }
}
