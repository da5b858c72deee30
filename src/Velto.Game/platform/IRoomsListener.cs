using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// Hears the rooms service on the main thread, at the start of a frame. A behaviour adds itself in
/// OnEnable and removes itself in OnDisable; it implements (as public methods) only the events it
/// cares for.
/// </summary>
public interface IRoomsListener
{
    /// <summary>On the master server: rooms may be created, joined and listed. Also after leaving a room.</summary>
    void OnConnectedToMaster() { }

    /// <summary>The connection ended; every networked object is gone from the scene by now.</summary>
    void OnDisconnected(DisconnectCause cause, string reason) { }

    /// <summary>In a room (also after creating it).</summary>
    void OnJoinedRoom() { }

    void OnLeftRoom() { }

    void OnCreateRoomFailed(string reason) { }

    void OnJoinRoomFailed(string reason) { }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    void OnPlayerEnteredRoom(Player player) { }

    /// <summary>A player left the room; the objects they owned are gone from the scene by now.</summary>
    void OnPlayerLeftRoom(Player player) { }

    void OnMasterClientSwitched(Player newMaster) { }

    /// <summary>A player's nick name or score changed (the local player's too, once the server has it).</summary>
    void OnPlayerPropertiesUpdate(Player player) { }
}
