using Velto.Engine.Scene;
using Velto.Game.platform;
using Velto.Online.Rooms;

namespace Velto.Game.Tests.platform;

/// <summary>A scene behaviour that listens to the rooms service while enabled and writes down what it hears.</summary>
public sealed class RoomsProbe : Behaviour, IRoomsListener
{
    public List<string> Heard = new();

    /// <summary>When set, the probe never removes itself, as a careless behaviour might.</summary>
    public bool Forgetful;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable()
    {
        if (!Forgetful) this.Rooms().RemoveListener(this);
    }

    public void OnConnectedToMaster() => Heard.Add("connected");
    public void OnDisconnected(DisconnectCause cause, string reason) => Heard.Add($"disconnected {cause}");
    public void OnJoinedRoom() => Heard.Add("joined");
    public void OnPlayerEnteredRoom(Player player) => Heard.Add($"entered {player.ActorNumber} {player.NickName}");
    public void OnPlayerLeftRoom(Player player) => Heard.Add($"left {player.ActorNumber}");
    public void OnMasterClientSwitched(Player newMaster) => Heard.Add($"master {newMaster.ActorNumber}");
    public void OnLeftRoom() => Heard.Add("left room");
    public void OnCreateRoomFailed(string reason) => Heard.Add("create failed");
    public void OnJoinRoomFailed(string reason) => Heard.Add("join failed");
    public void OnPlayerPropertiesUpdate(Player player) => Heard.Add($"properties {player.ActorNumber} {player.GetInt("score", -1)}");
}
