using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The quick-start lobby's connection: connects on arrival and again after every loss, creates a room named
/// by a random six-digit number, joins one by its typed number, leaves one.
/// </summary>
public sealed class quickstartlobbycontroller : Behaviour, IRoomsListener
{
    public const int MaxPlayers = 3;
    public const int LowestRoomNumber = 250000;
    public const int RoomNumberEnd = 1000000;

    public Text? status;
    public SceneObject? joinroombtn;
    public SceneObject? createroombtn;
    public SceneObject? inputfield;
    public SceneObject? inputfield2;
    public SceneObject? roomnumbertext;

    /// <summary>How a quick-start room starts: three players at most, listed and open.</summary>
    public static RoomOptions Options => new(MaxPlayers, IsVisible: true, IsOpen: true);

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        ShowJoinControls(false);
        if (status is not null) status.Value = "Connecting..";
        var rooms = this.Rooms();
        if (rooms.IsConnected) rooms.Disconnect();
        // A disconnection still under way answers with OnDisconnected, which connects again.
        if (rooms.IsFullyDisconnected) rooms.Connect();
    }

    public void createroom()
    {
        var name = Random.Range(LowestRoomNumber, RoomNumberEnd).ToString(System.Globalization.CultureInfo.InvariantCulture);
        this.Rooms().CreateRoom(name, Options);
    }

    public void joinroom()
    {
        var typed = roomnumbertext?.GetComponent<Text>()?.Value ?? "";
        if (typed.Length == 0) return;
        if (status is not null) status.Value = "Joining..";
        this.Rooms().JoinRoom(typed, RejoinTicket.KeyFor(Data, typed));
    }

    public void joinrooom() => this.Rooms().JoinRoom("1");

    public void quickcancel() => this.Rooms().LeaveRoom();

    public void OnConnectedToMaster()
    {
        var rooms = this.Rooms();
        if (status is not null) status.Value = "Connected to " + rooms.Region;
        ShowJoinControls(true);
        rooms.AutomaticallySyncScene = true;
    }

    // The name was taken (or refused): another number, at once, as often as it takes.
    public void OnCreateRoomFailed(string reason) => createroom();

    // The reason in the status line; the join controls stay, so another number may be typed.
    public void OnJoinRoomFailed(string reason)
    {
        Log.Info("Could not join the room: " + reason);
        if (status is not null) status.Value = "Could not join: " + reason;
    }

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (status is not null && ConnectionWords.Of(cause, reason) is { } words) status.Value = words + " Connecting again..";
        this.Rooms().Connect();
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var room in rooms) Log.Debug(room.Name);
    }

    private void ShowJoinControls(bool shown)
    {
        joinroombtn?.SetActive(shown);
        createroombtn?.SetActive(shown);
        roomnumbertext?.SetActive(shown);
        inputfield?.SetActive(shown);
        inputfield2?.SetActive(shown);
    }
}
