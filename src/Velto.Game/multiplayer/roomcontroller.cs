/*
 * Drives one fixed room as a chain of service callbacks: OnStart connects, OnConnectedToMaster
 * creates the room, and OnJoinedRoom reveals the button for startgame. A lost connection hides
 * that button and connects again, which runs the chain from the start. The callbacks depend on the
 * listener registered in OnEnable and removed in OnDisable.
 */
using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The test room: connects, creates the room "1111" and offers a start button that takes the room to the
/// clan match scene under a fixed nick name.
/// </summary>
public sealed class roomcontroller : Behaviour, IRoomsListener
{
    public const string RoomName = "1111";
    public const string NickName = "quillon";
    public const int ClanMatchIndex = 3;

    public SceneObject? startbtn;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        Log.Debug("connecting");
        var rooms = this.Rooms();
        if (rooms.IsConnected) rooms.Disconnect();
        // If the disconnection is still under way, this is skipped and OnDisconnected makes the
        // connection instead.
        if (rooms.IsFullyDisconnected) rooms.Connect();
    }

    public void OnConnectedToMaster()
    {
        var rooms = this.Rooms();
        Log.Debug("OnConnectedToMaster: connected in region " + rooms.Region);
        rooms.AutomaticallySyncScene = true;
        rooms.CreateRoom(RoomName, quickstartlobbycontroller.Options);
        Log.Debug("joining");
    }

    public void OnJoinedRoom() => startbtn?.SetActive(true);

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        startbtn?.SetActive(false);
        this.Rooms().Connect();
    }

    public void quickcancel() => this.Rooms().LeaveRoom();

    public void startgame()
    {
        var rooms = this.Rooms();
        // Zeroed before the scene loads, because veltoscoremanager ranks players by this property.
        rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 0);
        rooms.NickName = NickName;
        rooms.LoadScene(ClanMatchIndex);
    }
}
