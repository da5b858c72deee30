namespace Velto.Online.Protocol;

/// <summary>The first byte of every rooms message: what the rest of it holds.</summary>
public enum MessageKind : byte
{
    // Client to server.
    CreateRoom = 1,
    JoinRoom = 2,
    JoinOrCreateRoom = 3,
    LeaveRoom = 4,
    SetRoomFlags = 5,
    SetNickName = 6,
    SetProperties = 7,
    LoadScene = 8,
    Instantiate = 9,
    Destroy = 10,
    RemoteCall = 11,
    Transforms = 12,
    RegisterView = 13,
    RemoveView = 14,
    RemoteCalls = 15,

    /// <summary>A ticket into the chat channel of the quick room the sender is in.</summary>
    ChatTicketRequest = 16,

    /// <summary>A newer connect token (after a clan seat was taken), whose claims replace the connection's.</summary>
    PresentToken = 17,

    // Server to client.
    Welcome = 64,
    RoomList = 65,
    JoinedRoom = 66,
    PlayerInfo = 67,
    RoomReady = 68,
    JoinFailed = 69,
    CreateFailed = 70,
    LeftRoom = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    MasterChanged = 74,
    NickNameChanged = 75,
    PropertiesChanged = 76,
    RoomFlagsChanged = 77,
    SceneLoad = 78,
    ObjectCreated = 79,
    ObjectDestroyed = 80,
    RemoteCallRelay = 81,
    TransformsRelay = 82,
    Refused = 83,
    ViewAdded = 84,
    ViewRemoved = 85,
    RemoteCallsRelay = 86,

    /// <summary>The room asked for lives on another node of the cluster: its name, host and port.</summary>
    Redirect = 87,

    /// <summary>The quick room's chat channel and a ticket into it for the chat server.</summary>
    ChatTicket = 88,
}
