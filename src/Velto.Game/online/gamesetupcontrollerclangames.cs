using System.Globalization;
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Online.Rooms;

namespace Velto.Game.online;

/// <summary>
/// The clan match's set-up on each device: the local player's clan ship, made at the origin and moved to
/// the spawn point of its stored seat once the user data answers; that seat's cover goes at once and its
/// glass falls and is gone 5 seconds later; the ship's respawn point becomes the seat. Only the local seat opens. Losing the rooms connection goes back
/// to the menu; pausing the app keeps it.
/// </summary>
public sealed class gamesetupcontrollerclangames : Behaviour, IRoomsListener
{
    public const float GlassSeconds = 5f;
    public const float LaunchSpeed = 60f;
    public const string LaunchWords = "Your pod is open: you glide out ahead. Steer with the mouse, B boosts.";

    public int roomnumber;
    public int roomPosition;
    public string? MyZorvakID;
    [NoCopy] public NetworkView? veltoplayer;
    public List<Transform> spawningpoints = new();
    /// <summary>"Room N, seat P, clan C" in the HUD, once the seat is known.</summary>
    public Text? placetext;

    [NoCopy] private bool _leaving;

    private OnlineClients Online => Services.Get<OnlineClients>();

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        if (!this.Rooms().InRoom)
        {
            Log.Info("No clan room to play in; back to the menu.");
            this.Rooms().Disconnect();
            MainReconnect();
            return;
        }
        Object.AddComponent<NetworkView>();
        GetUserRoom(MyZorvakID);
        createplayer();
    }

    public void createplayer() =>
        veltoplayer = this.Rooms().Instantiate(ClanTemplates.Player, Vector3.Zero, Quaternion.Identity);

    public void GetUserRoom(string? id) =>
        Online.Backend.GetUserData(id, data =>
        {
            Log.Debug("Got user data:");
            if (data.TryGetValue(ClanDirectory.RoomKey, out var room))
            {
                GetUserRoomPosition(MyZorvakID);
                roomnumber = Number(room);
            }
            else
            {
                Log.Debug("No Ancestor");
                Log.Debug("player room:" + roomnumber.ToString(CultureInfo.InvariantCulture));
            }
        }, UserDataFailed);

    public void GetUserRoomPosition(string? id) =>
        Online.Backend.GetUserData(id, data =>
        {
            Log.Debug("Got user data:");
            if (!data.TryGetValue(ClanDirectory.PositionKey, out var position))
            {
                Log.Debug("No Ancestor");
                return;
            }
            roomPosition = Number(position);
            OpenSeat();
        }, UserDataFailed);

    /// <summary>Hides the glass of the opened seat after <paramref name="delay"/> seconds.</summary>
    public IEnumerable<Wait> destroyglass(float delay)
    {
        yield return Wait.Seconds(delay);
        Seat?.Transform.GetChild(0).Object.SetActive(false);
    }

    public void GetAccountInfo() =>
        Online.Backend.GetAccountInfo(info => MyZorvakID = info.AccountId, error => Log.Error(error.ToString()));

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        if (Scene!.Find(shipcockpit.CameraName)?.GetComponent<CameraFlightFollow>() is { } follow) follow.Enabled = false;
        MainReconnect();
    }

    /// <summary>The spawn point of the stored seat; null when the seat is outside the scene's spawn points.</summary>
    public Transform? Seat => roomPosition >= 1 && roomPosition <= spawningpoints.Count ? spawningpoints[roomPosition - 1] : null;

    private void OpenSeat()
    {
        if (Seat is not { } seat)
        {
            Log.Warning($"The stored room position {roomPosition} is not a seat from 1 to {spawningpoints.Count}; the ship stays at the origin.");
            return;
        }
        if (veltoplayer is { IsAlive: true } ship)
        {
            ship.Transform.Position = seat.Position;
            ship.Transform.Rotation = seat.Rotation;
            Launch(ship);
        }
        ShowPlace();
        // The ship comes back here after a death, not at a point of its actor number: only this device decides it.
        var actor = this.Rooms().LocalPlayer.ActorNumber.ToString(CultureInfo.InvariantCulture);
        var comeback = Scene!.Find(MatchScene.RespawnPointName + actor) ?? Scene.Create(MatchScene.RespawnPointName + actor);
        comeback.Transform.Position = seat.Position;
        comeback.Transform.Rotation = seat.Rotation;
        seat.GetChild(1).Object.SetActive(false);
        var glass = seat.GetChild(0).Object;
        var body = glass.GetComponent<Rigidbody>() ?? glass.AddComponent<Rigidbody>();
        body.UseGravity = true;
        StartSequence(destroyglass(GlassSeconds));
    }

    // The player's first move out of the pod is the game's: the ship glides out through the open door at once.
    private void Launch(NetworkView ship)
    {
        if (ship.GetComponent<Rigidbody>() is { } body) body.Velocity = ship.Transform.Forward * LaunchSpeed;
        Scene!.FindFirst<MatchNotices>()?.say(LaunchWords);
    }

    private void ShowPlace()
    {
        if (placetext is null) return;
        var room = this.Rooms().CurrentRoom?.Name ?? roomnumber.ToString(CultureInfo.InvariantCulture);
        placetext.Value = "Room " + room + ", seat " + roomPosition.ToString(CultureInfo.InvariantCulture)
            + ", clan " + veltoChat.ClanOf(roomPosition).ToString(CultureInfo.InvariantCulture);
    }

    private void UserDataFailed(Velto.Online.Http.ServiceError error)
    {
        Log.Info("Got error retrieving user data:");
        Log.Info(error.ToString());
    }

    private int Number(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private void MainReconnect()
    {
        if (_leaving) return;
        _leaving = true;
        StartSequence(gamesetupcontroller.WaitForDisconnection(this));
    }
}
