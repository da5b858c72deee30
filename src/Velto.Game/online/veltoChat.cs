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
/// </summary>
public sealed class veltoChat : Behaviour
{
    public const int MaxLines = 200;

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
            Log.Info("Got user data:");
            if (!data.TryGetValue(ClanDirectory.PositionKey, out var position) || !data.TryGetValue(ClanDirectory.RoomKey, out var room))
            {
                Log.Info("No Ancestor");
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

    private void Connect(string ticket)
    {
        var rooms = this.Rooms().Settings;
        chatClient?.Connect(rooms.AppId, rooms.AppVersion, userID ?? "", ticket);
    }

    private void OnChatStateChange(ChatState state)
    {
        Log.Info(state.ToString());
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
        // Told in both logs, read when the panel is opened again: nothing reconnects the chat.
        var told = ChatLog.LostLine(reason);
        _roomLog.Add(told);
        _clanLog.Add(told);
        if (Recieve is not null) Recieve.Value = _roomLog.Text;
        if (Recieve1 is not null) Recieve1.Value = _clanLog.Text;
        closechat();
    }

    private void OnGetMessages(string channel, string[] senders, string[] messages)
    {
        var (log, text) = channel == roomnumber ? (_roomLog, Recieve) : (_clanLog, Recieve1);
        for (var k = 0; k < senders.Length && k < messages.Length; k++) log.Add(ChatLog.LineOf(senders[k], messages[k]));
        if (text is not null) text.Value = log.Text;
    }

    private void Publish(string channel)
    {
        chatClient?.PublishMessage(channel, sendText?.Value ?? "");
        if (sendText is not null) sendText.Value = "";
        if (inputField?.GetComponent<InputField>() is { } field) field.Text = "";
    }
}
