/*
 * Turns the raw bytes of one server message into changes of the client's state and events for the
 * game. Handle reads the kind byte, Dispatch picks the handler, and the handler reads its fields
 * in wire order, calls ExpectEnd and then acts. Entering a room takes several messages:
 * OnJoinedRoom builds it in _joining, OnPlayerInfo adds the other players, and OnRoomReady makes
 * it CurrentRoom. Later handlers work on CurrentRoom and the object table, and ignore news about a
 * room or player they cannot find.
 */
using LiteNetLib.Utils;
using Velto.Online.Protocol;

namespace Velto.Online.Rooms;

// What the server sends, applied in the order it was sent. Each message is read whole before it
// changes anything, so a bad one is dropped without leaving half of itself behind.
public sealed partial class RoomsClient
{
    private void Handle(byte[] data)
    {
        // Only malformed input is caught. The handlers raise game events inside this try, so an
        // exception of another type thrown by a subscriber passes on to Handle's caller.
        try
        {
            var r = new WireReader(new NetDataReader(data));
            // The cast accepts a byte that names no kind; the default case of Dispatch rejects it.
            var kind = (MessageKind)r.ReadByte("kind");
            Dispatch(kind, r);
        }
        catch (MalformedMessageException e)
        {
            Warn($"Dropped a message from the rooms server: {e.Message}");
        }
    }

    private void Dispatch(MessageKind kind, WireReader r)
    {
        switch (kind)
        {
            case MessageKind.Welcome: OnWelcome(r); break;
            case MessageKind.RoomList: OnRoomList(r); break;
            case MessageKind.JoinedRoom: OnJoinedRoom(r); break;
            case MessageKind.PlayerInfo: OnPlayerInfo(r, announce: false); break;
            // Shares its layout with PlayerInfo; announce selects CurrentRoom instead of _joining
            // and raises PlayerEntered.
            case MessageKind.PlayerEntered: OnPlayerInfo(r, announce: true); break;
            case MessageKind.RoomReady: OnRoomReady(r); break;
            // The two failure messages share a handler, so each passes its own kind for the end
            // check and its own event, which is null while nobody subscribes.
            case MessageKind.JoinFailed: OnRequestFailed(r, kind, JoinRoomFailed); break;
            case MessageKind.CreateFailed: OnRequestFailed(r, kind, CreateRoomFailed); break;
            case MessageKind.LeftRoom: OnLeftRoom(r); break;
            case MessageKind.PlayerLeft: OnPlayerLeft(r); break;
            case MessageKind.MasterChanged: OnMasterChanged(r); break;
            case MessageKind.NickNameChanged: OnNickNameChanged(r); break;
            case MessageKind.PropertiesChanged: OnPropertiesChanged(r); break;
            case MessageKind.RoomFlagsChanged: OnRoomFlagsChanged(r); break;
            case MessageKind.SceneLoad: OnSceneLoad(r); break;
            case MessageKind.ObjectCreated: OnObjectCreated(r); break;
            case MessageKind.ObjectDestroyed: OnObjectDestroyed(r); break;
            case MessageKind.RemoteCallRelay: OnRemoteCall(r); break;
            case MessageKind.RemoteCallsRelay: OnRemoteCalls(r); break;
            case MessageKind.TransformsRelay: OnTransforms(r); break;
            case MessageKind.Refused: OnRefused(r); break;
            case MessageKind.Redirect: OnRedirect(r); break;
            case MessageKind.ChatTicket: OnChatTicket(r); break;
            case MessageKind.ViewAdded: OnViewAdded(r); break;
            case MessageKind.ViewRemoved: OnViewRemoved(r); break;
            // Handle catches this, so an unknown kind costs a warning and the message, not the
            // connection.
            default: throw new MalformedMessageException($"unknown message kind {(byte)kind}");
        }
    }

    /// <summary>
    /// Answers two situations: a first connection, and a move to another node in the middle of a
    /// join. In the move State stays Joining and ConnectedToMaster is not raised here, so the game
    /// sees one uninterrupted join. In other states only the nick name is taken.
    /// </summary>
    private void OnWelcome(WireReader r)
    {
        var userId = r.ReadString("user id", WireLimits.MaxNameLength);
        var region = r.ReadString("region", WireLimits.MaxNameLength);
        var players = r.ReadInt("players");
        // The name the server gives this connection (its token's); empty from a server that authenticates nothing.
        var stamped = r.ReadString("nick name", WireLimits.MaxNameLength);
        r.ExpectEnd(MessageKind.Welcome);
        if (stamped.Length > 0) LocalPlayer.NickName = stamped;
        // Must come before the Connecting check, which would discard a welcome that arrives while
        // Joining.
        if (State == ClientState.Joining && _movingNode)
        {
            LocalPlayer.UserId = userId;
            PlayersOnService = players;
            ResumeOnNewNode();
            return;
        }
        if (State != ClientState.Connecting) return;
        LocalPlayer.UserId = userId;
        Region = region;
        PlayersOnService = players;
        // Set before the event, so a subscriber that creates or joins a room from it already finds
        // the client on the master server. The name and properties chosen before connecting are
        // also sent ahead of the event.
        State = ClientState.ConnectedToMaster;
        if (_presented is not null) SendPresented();
        if (LocalPlayer.NickName.Length > 0) SendNickName();
        if (LocalPlayer.Properties.Count > 0) SendProperties(LocalPlayer.Properties.ToList());
        ConnectedToMaster?.Invoke();
    }

    private void OnRoomList(WireReader r)
    {
        var players = r.ReadInt("players");
        var rooms = new RoomInfo[r.ReadCount("rooms", WireLimits.MaxListedRooms)];
        // Arguments are evaluated from left to right, so their order here is the wire order;
        // reordering them would misread the message.
        for (var i = 0; i < rooms.Length; i++)
            rooms[i] = new RoomInfo(r.ReadString("room name", WireLimits.MaxNameLength),
                r.ReadByte("player count"), r.ReadByte("max players"), r.ReadBool("open"));
        r.ExpectEnd(MessageKind.RoomList);
        PlayersOnService = players;
        // Replaces the whole list without merging: a room absent from this message is gone from
        // the list.
        RoomList = rooms;
        RoomListUpdated?.Invoke();
    }

    /// <summary>
    /// First step of entering a room. The room is parked in _joining with only the local player in
    /// it, while CurrentRoom and State wait for RoomReady.
    /// </summary>
    private void OnJoinedRoom(WireReader r)
    {
        var room = new Room(r.ReadString("room name", WireLimits.MaxNameLength), r.ReadByte("max players"),
            r.ReadBool("open"), r.ReadBool("visible"));
        var actor = r.ReadInt("actor number");
        room.MasterClientActorNumber = r.ReadInt("master");
        room.SceneIndex = r.ReadInt("scene");
        RejoinKey = r.ReadString("rejoin key", WireLimits.MaxNameLength);
        CameBack = r.ReadBool("came back");
        var properties = ReadProperties(r);
        r.ExpectEnd(MessageKind.JoinedRoom);
        LocalPlayer.ReplaceProperties(properties);
        // Must precede room.Add, which places players by actor number. Added under the old number
        // 0, the local player would sit first in the list, and the binary search for its real
        // number could miss it.
        LocalPlayer.ActorNumber = actor;
        room.Add(LocalPlayer);
        _joining = room;
    }

    private void OnPlayerInfo(WireReader r, bool announce)
    {
        var actor = r.ReadInt("actor number");
        var userId = r.ReadString("user id", WireLimits.MaxNameLength);
        var nick = r.ReadString("nick name", WireLimits.MaxNameLength);
        var properties = ReadProperties(r);
        r.ExpectEnd(MessageKind.PlayerInfo);
        var room = announce ? CurrentRoom : _joining;
        // The local player is already in the room from OnJoinedRoom. Room.Add overwrites an equal
        // actor number, so adding its record here would swap the local Player for a remote one.
        if (room is null || actor == LocalPlayer.ActorNumber) return;
        var player = new Player(actor, userId, nick, isLocal: false);
        player.ReplaceProperties(properties);
        room.Add(player);
        if (announce) PlayerEntered?.Invoke(player);
    }

    private void OnRoomReady(WireReader r)
    {
        r.ExpectEnd(MessageKind.RoomReady);
        if (_joining is null) return;
        CurrentRoom = _joining;
        _joining = null;
        State = ClientState.Joined;
        // Cleared before JoinedRoom is raised, so that a scene number left from earlier cannot
        // suppress the load below.
        _lastSceneRequest = -1;
        JoinedRoom?.Invoke();
        // A joiner that loaded the room's scene itself on joining is not asked to load it twice.
        var scene = CurrentRoom?.SceneIndex ?? -1;
        // If the room is in scene 2 and a subscriber has just requested 2, nothing more happens;
        // if it requested none, -1 differs from 2 and the load is requested. A room without a
        // scene, or one already left during the event, gives -1 and is skipped.
        if (AutomaticallySyncScene && scene >= 0 && scene != _lastSceneRequest) RequestSceneLoad(scene);
    }

    private void OnRequestFailed(WireReader r, MessageKind kind, Action<string>? failed)
    {
        var reason = r.ReadString("reason", WireLimits.MaxStringValueLength);
        r.ExpectEnd(kind);
        // Only a pending join falls back to the master server; a failure that arrives in another
        // state, such as Disconnecting, leaves that state alone.
        if (State == ClientState.Joining) State = ClientState.ConnectedToMaster;
        _joining = null;
        failed?.Invoke(reason);
    }

    private void OnLeftRoom(WireReader r)
    {
        r.ExpectEnd(MessageKind.LeftRoom);
        ClearRoom();
        LocalPlayer.ActorNumber = 0;
        State = ClientState.ConnectedToMaster;
        LeftRoom?.Invoke();
        // Raised after every departure as well as after connecting, so subscribers must cope with
        // it more than once per connection.
        ConnectedToMaster?.Invoke();
    }

    private void OnPlayerLeft(WireReader r)
    {
        var actor = r.ReadInt("actor number");
        r.ExpectEnd(MessageKind.PlayerLeft);
        if (CurrentRoom?.GetPlayer(actor) is not { } player) return;
        // Removed before the event: subscribers receive the Player but no longer find it in the
        // room. Its networked objects are not touched here.
        CurrentRoom.Remove(actor);
        PlayerLeft?.Invoke(player);
    }

    private void OnMasterChanged(WireReader r)
    {
        var actor = r.ReadInt("actor number");
        r.ExpectEnd(MessageKind.MasterChanged);
        if (CurrentRoom is null) return;
        // Stored even if no player has that number, in which case no event follows. This also
        // hands over the room objects, since ControllerOf looks the number up on each call.
        CurrentRoom.MasterClientActorNumber = actor;
        if (CurrentRoom.GetPlayer(actor) is { } master) MasterClientSwitched?.Invoke(master);
    }

    private void OnNickNameChanged(WireReader r)
    {
        var actor = r.ReadInt("actor number");
        var nick = r.ReadString("nick name", WireLimits.MaxNameLength);
        r.ExpectEnd(MessageKind.NickNameChanged);
        if (CurrentRoom?.GetPlayer(actor) is not { } player) return;
        // The server's word on every name, this player's own too (a guest's new token, taken).
        player.NickName = nick;
        // A new name is announced through the same event as changed properties, so subscribers
        // should reread both.
        PlayerPropertiesChanged?.Invoke(player);
    }

    private void OnPropertiesChanged(WireReader r)
    {
        var actor = r.ReadInt("actor number");
        var properties = ReadProperties(r);
        r.ExpectEnd(MessageKind.PropertiesChanged);
        if (CurrentRoom?.GetPlayer(actor) is not { } player) return;
        foreach (var (k, v) in properties)
        {
            // The local player's own values stay as they are, so a late answer cannot roll them
            // back. With a local score of 20 and the relay of an earlier 10 arriving, GetInt still
            // gives 20 and GetRelayedInt gives 10. Keys absent from the message keep their values.
            if (player.IsLocal) player.SetRelayed(k, v);
            else player.SetProperty(k, v);
        }
        PlayerPropertiesChanged?.Invoke(player);
    }

    /// <summary>
    /// Both flags travel together and no event is raised; the game reads them from CurrentRoom.
    /// </summary>
    private void OnRoomFlagsChanged(WireReader r)
    {
        var open = r.ReadBool("open");
        var visible = r.ReadBool("visible");
        r.ExpectEnd(MessageKind.RoomFlagsChanged);
        if (CurrentRoom is null) return;
        CurrentRoom.IsOpen = open;
        CurrentRoom.IsVisible = visible;
    }

    private void OnSceneLoad(WireReader r)
    {
        var index = r.ReadInt("scene");
        r.ExpectEnd(MessageKind.SceneLoad);
        if (CurrentRoom is null) return;
        // Kept even when scene syncing is off, so the room still tells where its master is. Unlike
        // OnRoomReady, this handler does not compare the index with _lastSceneRequest.
        CurrentRoom.SceneIndex = index;
        if (AutomaticallySyncScene) RequestSceneLoad(index);
    }

    private void OnObjectCreated(WireReader r)
    {
        var viewId = r.ReadInt("view id");
        var template = r.ReadString("template", WireLimits.MaxTemplatePathLength);
        var position = r.ReadVector3("position");
        var rotation = r.ReadQuaternion("rotation");
        r.ExpectEnd(MessageKind.ObjectCreated);
        // A second announcement of a known view is ignored; otherwise it would replace the live
        // object and raise ObjectCreated again.
        if (!InRoom || Knows(viewId)) return;
        // A view left out here stays unknown, so later calls to it end in Deliver's warning and
        // its poses are skipped.
        if (!Templates.Contains(template))
        {
            Warn($"The room holds a {template} (view {viewId}), a template this game does not know; it is left out here.");
            return;
        }
        // The message carries no owner: it follows from the view id. NextViewId builds ids as
        // block * PerActor + serial, so ids of block 2 belong to actor 2 and those of block 0 to
        // the room.
        AddObject(new NetworkObject(this, viewId, template, ViewIds.BlockOf(viewId), position, rotation));
    }

    private void OnObjectDestroyed(WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.ObjectDestroyed);
        // Does nothing for an unknown id, such as an object left out for its template.
        RemoveObject(viewId);
    }

    private void OnRemoteCall(WireReader r)
    {
        var viewId = r.ReadInt("view id");
        var sender = r.ReadInt("sender");
        var call = ReadCall(r, viewId, sender);
        r.ExpectEnd(MessageKind.RemoteCallRelay);
        Deliver(call);
    }

    // One sender's calls, read whole before any runs.
    private void OnRemoteCalls(WireReader r)
    {
        var sender = r.ReadInt("sender");
        var calls = new RemoteCall[r.ReadCount("calls", WireLimits.MaxCallsPerBatch)];
        // The view id is read as an argument, before ReadCall reads the method name. The sender
        // stands once in front of the batch, whereas a single relayed call has its view id first
        // and then its sender.
        for (var i = 0; i < calls.Length; i++) calls[i] = ReadCall(r, r.ReadInt("view id"), sender);
        r.ExpectEnd(MessageKind.RemoteCallsRelay);
        // Views are looked up call by call, so an earlier call can affect a later one: if the
        // first makes the game destroy a view, the second call to it is dropped with a warning.
        foreach (var call in calls) Deliver(call);
    }

    private static RemoteCall ReadCall(WireReader r, int viewId, int sender)
    {
        var method = r.ReadString("method", WireLimits.MaxNameLength);
        var args = new object[r.ReadCount("arguments", WireLimits.MaxCallArguments)];
        for (var i = 0; i < args.Length; i++) args[i] = r.ReadValue("argument");
        return new RemoteCall(viewId, method, args, sender);
    }

    private void Deliver(RemoteCall call)
    {
        if (!Knows(call.ViewId))
        {
            Warn($"\"{call.Method}\" arrived for view {call.ViewId}, which does not exist here.");
            return;
        }
        RemoteCallReceived?.Invoke(call);
    }

    private void OnViewAdded(WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.ViewAdded);
        // A run-time view has no template or pose, only an id, whose block again names the owner.
        if (InRoom && !Knows(viewId)) AddView(new RuntimeView(this, viewId, ViewIds.BlockOf(viewId)));
    }

    private void OnViewRemoved(WireReader r)
    {
        var viewId = r.ReadInt("view id");
        r.ExpectEnd(MessageKind.ViewRemoved);
        ForgetView(viewId);
    }

    private void OnTransforms(WireReader r)
    {
        var poses = new (int ViewId, System.Numerics.Vector3 Position, uint Rotation)[
            r.ReadCount("transforms", WireLimits.MaxTransformsPerBatch)];
        for (var i = 0; i < poses.Length; i++)
            poses[i] = (r.ReadInt("view id"), r.ReadVector3("position"), r.ReadUInt("rotation"));
        r.ExpectEnd(MessageKind.TransformsRelay);
        // One local arrival time serves the whole batch, so its objects are interpolated from the
        // same moment, on the clock SamplePose uses.
        var now = Time;
        // Poses for unknown views are dropped without a warning, unlike calls. Objects this device
        // controls are skipped because their pose is decided here. Rotations stay packed until an
        // object needs them.
        foreach (var (viewId, position, rotation) in poses)
            if (_objects.TryGetValue(viewId, out var obj) && !Controls(obj))
                obj.Pose.Receive(position, RotationPacking.Unpack(rotation), now);
    }

    private void OnChatTicket(WireReader r)
    {
        var channel = r.ReadString("channel", Chat.ChatLimits.MaxChannelNameLength);
        var ticket = r.ReadString("ticket", Chat.ChatLimits.MaxTicketLength);
        var host = r.ReadString("chat host", WireLimits.MaxStringValueLength);
        var port = r.ReadInt("chat port");
        var token = r.ReadString("connect token", 2 * Security.ConnectToken.MaxBytes);
        var key = r.ReadString("session key", 64);
        r.ExpectEnd(MessageKind.ChatTicket);
        // The ticket is only handed to subscribers and not kept here. An empty host on the wire
        // stands for null, as the string encoding has no null of its own.
        ChatTicketReceived?.Invoke(channel, new Chat.ChatTicket(ticket, host.Length > 0 ? host : null, port, Security.ConnectToken.FromWire(token, key)));
    }

    /// <summary>
    /// Changes no state; a failed join or creation has its own messages, handled by
    /// OnRequestFailed.
    /// </summary>
    private void OnRefused(WireReader r)
    {
        var reason = r.ReadString("reason", WireLimits.MaxStringValueLength);
        r.ExpectEnd(MessageKind.Refused);
        Warn($"The rooms server refused a request: {reason}");
    }

    private static Dictionary<string, object> ReadProperties(WireReader r)
    {
        var count = r.ReadCount("properties", WireLimits.MaxProperties);
        var properties = new Dictionary<string, object>(count);
        // The key in the indexer is evaluated before the value, matching the order PutProperties
        // writes. A repeated key keeps its last value; Add would throw an ArgumentException, which
        // Handle does not catch.
        for (var i = 0; i < count; i++)
            properties[r.ReadString("property key", WireLimits.MaxNameLength)] = r.ReadValue("property value");
        return properties;
    }
}
