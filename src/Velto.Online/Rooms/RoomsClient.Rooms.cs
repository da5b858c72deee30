using Velto.Online.Protocol;

namespace Velto.Online.Rooms;

// Rooms, players, their properties and the scene the room plays.
public sealed partial class RoomsClient
{
    private Room? _joining;
    private int _lastSceneRequest = -1;

    /// <summary>This client is in a room (also after creating it); its players are listed.</summary>
    public event Action? JoinedRoom;

    /// <summary>The room was left; ConnectedToMaster follows.</summary>
    public event Action? LeftRoom;

    /// <summary>A room could not be made; the reason says why (name taken, too long, server full).</summary>
    public event Action<string>? CreateRoomFailed;

    /// <summary>A room could not be joined; the reason says why (no such room, closed, full).</summary>
    public event Action<string>? JoinRoomFailed;

    /// <summary>The list of visible rooms changed (sent while outside any room).</summary>
    public event Action? RoomListUpdated;

    public event Action<Player>? PlayerEntered;

    /// <summary>A player left; their objects have been destroyed already.</summary>
    public event Action<Player>? PlayerLeft;

    /// <summary>The master client changed to this player (the lowest actor number left).</summary>
    public event Action<Player>? MasterClientSwitched;

    /// <summary>A player's nick name or custom properties changed (the local player's too, once the server has them).</summary>
    public event Action<Player>? PlayerPropertiesChanged;

    /// <summary>The server's answer to <see cref="RequestChatTicket"/>: the quick room's chat channel and a ticket into it.</summary>
    public event Action<string, Velto.Online.Chat.ChatTicket>? ChatTicketReceived;

    /// <summary>The game is to load the scene of this build index (the master client's choice, or its own).</summary>
    public event Action<int>? SceneLoadRequested;

    public Room? CurrentRoom { get; private set; }

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    /// <summary>Visible rooms, as the server last listed them while this client was outside any room.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];

    /// <summary>This device's player; its nick name and properties carry over into every room it joins.</summary>
    public Player LocalPlayer { get; }

    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientActorNumber == LocalPlayer.ActorNumber;

    /// <summary>When on, the scene the master client loads is loaded here too, and on joining a room.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>The local nick name: control characters dropped, clipped to 64 characters.</summary>
    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            LocalPlayer.NickName = NameRules.Clean(value);
            if (IsConnected) SendNickName();
        }
    }

    /// <summary>Sets a custom property of the local player (int, float, string, bool) and shares it.</summary>
    public void SetProperty(string key, object value)
    {
        if (!NameRules.IsClean(key))
            throw new ArgumentException($"A property key has 1 to {WireLimits.MaxNameLength} characters and no control characters.");
        if (value is not (int or float or string or bool))
            throw new ArgumentException($"Property \"{key}\": a {value?.GetType().Name ?? "null"} cannot be shared; use int, float, string or bool.");
        if (value is string s && s.Length > WireLimits.MaxStringValueLength)
            throw new ArgumentException($"Property \"{key}\": text of {s.Length} characters; at most {WireLimits.MaxStringValueLength}.");
        if (!LocalPlayer.Properties.ContainsKey(key) && LocalPlayer.Properties.Count >= WireLimits.MaxProperties)
            throw new ArgumentException($"A player holds at most {WireLimits.MaxProperties} properties.");
        LocalPlayer.SetProperty(key, value);
        if (IsConnected) SendProperties([new(key, value)]);
    }

    /// <summary>Creates and joins a room; false (with a warning) unless on the master server. JoinedRoom or CreateRoomFailed follows.</summary>
    public bool CreateRoom(string name, RoomOptions? options = null) =>
        RequestRoom(MessageKind.CreateRoom, name, options ?? new RoomOptions(), (options ?? new RoomOptions()).Kind);

    /// <summary>
    /// Joins a room by name, if it is of that kind; with the <see cref="RejoinKey"/> of a dropped connection, back
    /// into its kept place. JoinedRoom or JoinRoomFailed follows.
    /// </summary>
    public bool JoinRoom(string name, RoomKind kind = RoomKind.Quick, string rejoinKey = "") =>
        RequestRoom(MessageKind.JoinRoom, name, null, kind, rejoinKey);

    /// <summary>The key the server gave for the current room: a copy that lost its connection brings it to come back to its place.</summary>
    public string RejoinKey { get; private set; } = "";

    /// <summary>The last join came back to a kept place: the actor number, name and properties are those of before the drop.</summary>
    public bool CameBack { get; private set; }

    /// <summary>Joins the room, or creates it with the options when there is none of that name.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions? options = null) =>
        RequestRoom(MessageKind.JoinOrCreateRoom, name, options ?? new RoomOptions(), (options ?? new RoomOptions()).Kind);

    /// <summary>Leaves the current room; LeftRoom follows. False when in no room.</summary>
    public bool LeaveRoom()
    {
        if (State != ClientState.Joined) return false;
        State = ClientState.Leaving;
        Send(Begin(MessageKind.LeaveRoom));
        return true;
    }

    /// <summary>Asks the server for a ticket into the current quick room's chat channel; false outside a room. A refusal comes as a warning.</summary>
    public bool RequestChatTicket()
    {
        if (State != ClientState.Joined) return false;
        Send(Begin(MessageKind.ChatTicketRequest));
        return true;
    }

    /// <summary>Master client only: open or close the room for joining.</summary>
    public void SetRoomOpen(bool open) => SetRoomFlags(open, CurrentRoom?.IsVisible ?? true);

    /// <summary>Master client only: show the room in the room list or hide it.</summary>
    public void SetRoomVisible(bool visible) => SetRoomFlags(CurrentRoom?.IsOpen ?? true, visible);

    /// <summary>
    /// Loads a scene by build index here at once; on the master client with scene synchronisation
    /// on, every player of the room loads it too, and so does anyone who joins later.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (InRoom && IsMasterClient && AutomaticallySyncScene)
        {
            CurrentRoom!.SceneIndex = buildIndex;
            var w = Begin(MessageKind.LoadScene);
            w.Put(buildIndex);
            Send(w);
        }
        RequestSceneLoad(buildIndex);
    }

    private bool RequestRoom(MessageKind kind, string name, RoomOptions? options, RoomKind roomKind, string rejoinKey = "")
    {
        if (State != ClientState.ConnectedToMaster)
        {
            Warn($"{kind} \"{name}\" ignored: the client is {State}, not on the master server.");
            return false;
        }
        State = ClientState.Joining;
        if (NameRules.RoomNameProblem(name) is { } problem)
        {
            // Answered on the next Poll, as the server would.
            EnqueueLocal(kind == MessageKind.JoinRoom ? MessageKind.JoinFailed : MessageKind.CreateFailed, problem);
            return true;
        }
        var w = Begin(kind);
        w.PutString(name);
        if (options is not null)
        {
            w.Put((byte)Math.Clamp(options.MaxPlayers, 0, WireLimits.MaxPlayersPerRoom));
            w.Put(options.IsVisible);
            w.Put(options.IsOpen);
        }
        w.Put((byte)roomKind);
        if (kind == MessageKind.JoinRoom) w.PutString(rejoinKey);
        _roomRequest = w.CopyData();
        _redirected = false;
        Send(w);
        return true;
    }

    /// <summary>
    /// The room lives on another node of the server's cluster: the client moves its connection there and asks
    /// again, without the game seeing a disconnection. A second redirect of one request fails it.
    /// </summary>
    private void OnRedirect(WireReader r)
    {
        var name = r.ReadString("room name", WireLimits.MaxStringValueLength);
        var host = r.ReadString("host", WireLimits.MaxStringValueLength);
        var port = r.ReadInt("port");
        r.ExpectEnd(MessageKind.Redirect);
        if (State != ClientState.Joining || _roomRequest is null) return;
        var failed = (MessageKind)_roomRequest[0] == MessageKind.JoinRoom ? MessageKind.JoinFailed : MessageKind.CreateFailed;
        if (_redirected || port is <= 0 or > 65535)
        {
            EnqueueLocal(failed, $"The server could not settle which of its nodes hosts room \"{name}\"; try again.");
            return;
        }
        _redirected = true;
        _net?.Stop();
        _server = null;
        _movingNode = true;
        if (!Open(host, port)) _pendingDisconnect = (DisconnectCause.ConnectionFailed, $"{host}:{port}: no socket for the room's node");
    }

    /// <summary>The node a redirect sent us to has welcomed us: the room request goes again, there.</summary>
    private void ResumeOnNewNode()
    {
        _movingNode = false;
        if (_presented is not null) SendPresented();
        if (LocalPlayer.NickName.Length > 0) SendNickName();
        if (LocalPlayer.Properties.Count > 0) SendProperties(LocalPlayer.Properties.ToList());
        var again = new LiteNetLib.Utils.NetDataWriter();
        again.Put(_roomRequest!);
        Send(again);
    }

    private void SetRoomFlags(bool open, bool visible)
    {
        if (!IsMasterClient)
        {
            Warn("Only the master client opens, closes, shows or hides the room.");
            return;
        }
        CurrentRoom!.IsOpen = open;
        CurrentRoom.IsVisible = visible;
        var w = Begin(MessageKind.SetRoomFlags);
        w.Put(open);
        w.Put(visible);
        Send(w);
    }

    private void RequestSceneLoad(int buildIndex)
    {
        _lastSceneRequest = buildIndex;
        IsMessageQueueRunning = false;
        SceneLoadRequested?.Invoke(buildIndex);
    }

    private void SendNickName()
    {
        var w = Begin(MessageKind.SetNickName);
        w.PutString(LocalPlayer.NickName);
        Send(w);
    }

    private void SendProperties(IReadOnlyCollection<KeyValuePair<string, object>> pairs)
    {
        var w = Begin(MessageKind.SetProperties);
        w.PutProperties(pairs);
        Send(w);
    }

    private void EnqueueLocal(MessageKind kind, string reason)
    {
        var w = new LiteNetLib.Utils.NetDataWriter();
        w.PutKind(kind);
        w.PutString(reason);
        _inbox.Enqueue(w.CopyData());
    }

    private void ClearRoom()
    {
        _joining = null;
        _pendingTransforms.Clear();
        _batched = 0;
        var objects = _objects.Values.ToList();
        _objects.Clear();
        foreach (var o in objects) ObjectDestroyed?.Invoke(o);
        var views = _views.Values.ToList();
        _views.Clear();
        foreach (var v in views) ViewRemoved?.Invoke(v);
        CurrentRoom = null;
    }
}
