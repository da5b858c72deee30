using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Game.platform;
using Velto.Game.ship;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// A match scene's set-up on each device: the local player's networked ship at the spawn point of its actor
/// number, and the way back to the menu once the rooms service connection is gone or the app is paused.
/// </summary>
public sealed class gamesetupcontroller : Behaviour, IRoomsListener
{
    public List<Transform> spawningpoints = new();

    /// <summary>The local player's ship, once made.</summary>
    [NoCopy] public NetworkView? LocalShip;

    [NoCopy] private bool _leaving;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        var rooms = this.Rooms();
        // The room may be gone before this scene came up: with no match to play, back to the menu.
        if (!rooms.InRoom)
        {
            Log.Info("No room to play the match in; back to the menu.");
            rooms.Disconnect();
            MainReconnect();
            return;
        }
        createplayer();
        Object.AddComponent<NetworkView>();
    }

    /// <summary>Index of the spawn point of an actor number: 1, 2, 3 take 0, 1, 2 and 4 takes 0 again.</summary>
    public static int SpawnIndex(int actorNumber) => ((actorNumber - 1) % 3 + 3) % 3;

    public void createplayer()
    {
        var index = SpawnIndex(this.Rooms().LocalPlayer.ActorNumber);
        if (index >= spawningpoints.Count || spawningpoints[index] is not { IsAlive: true } point)
        {
            Log.Error($"The match scene has no player spawn point {index}; add three to the set-up's spawningpoints.");
            return;
        }
        LocalShip = this.Rooms().Instantiate(MatchTemplates.Player, point.Position, Quaternion.Identity);
    }

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        // The ship went with the connection; the chase camera stays where it is.
        if (Scene!.Find(shipcockpit.CameraName)?.GetComponent<CameraFlightFollow>() is { } follow) follow.Enabled = false;
        MainReconnect();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) this.Rooms().Disconnect();
    }

    private void MainReconnect()
    {
        if (_leaving) return;
        _leaving = true;
        StartSequence(WaitForDisconnection(this));
    }

    /// <summary>The way back to the menu: checks every 0.2 s until the rooms client is fully disconnected, then loads "menu".</summary>
    internal static IEnumerable<Wait> WaitForDisconnection(Behaviour owner)
    {
        var rooms = owner.Rooms();
        while (!rooms.IsFullyDisconnected)
        {
            owner.Log.Debug("Waiting for client to be fully disconnected..");
            yield return Wait.Seconds(0.2f);
        }
        owner.Game.LoadScene("menu");
        owner.Log.Debug("Client is disconnected!");
    }
}
