using Microsoft.Extensions.Logging;
using Velto.Online.Chat;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server.Net;

namespace Velto.Server.Rooms;

// Rooms: creating, joining, leaving, their flags, the players' names and properties, the room list.
public sealed partial class RoomsServer
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Arena" and "arena" are two rooms.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    private bool _roomListDirty;
    private double _lastRoomList;

    private void OnCreateRoom(ServerSession s, WireReader r, bool joinIfExists)
    {
        var name = r.ReadString("room name", WireLimits.MaxStringValueLength);
        var maxPlayers = r.ReadByte("max players");
        var visible = r.ReadBool("visible");
        var open = r.ReadBool("open");
        var kind = ReadKind(r);
        r.ExpectEnd(MessageKind.CreateRoom);
        if (KindRefusal(s, kind, name) is { } refusal)
        {
            Answer(s, MessageKind.CreateFailed, refusal);
            return;
        }
        if (Elsewhere(s, name, kind, create: true, () => CreateRoom(s, name, maxPlayers, visible, open, kind, joinIfExists))) return;
        CreateRoom(s, name, maxPlayers, visible, open, kind, joinIfExists);
    }

    private void CreateRoom(ServerSession s, string name, byte maxPlayers, bool visible, bool open, RoomKind kind, bool joinIfExists)
    {
        if (joinIfExists && _rooms.TryGetValue(Key(kind, name), out var existing))
        {
            TryJoin(s, existing, kind);
            return;
        }
        var problem = s.Room is not null ? $"You are in room \"{s.Room.Name}\" already; leave it first."
            : NameRules.RoomNameProblem(name)
            ?? (_rooms.ContainsKey(Key(kind, name)) ? $"A room named \"{name}\" exists already." : null)
            ?? (_rooms.Count >= _settings.MaxRooms ? "The server holds as many rooms as it can; try again later." : null);
        if (problem is not null)
        {
            Answer(s, MessageKind.CreateFailed, problem);
            return;
        }
        var capacity = maxPlayers == 0 ? WireLimits.MaxPlayersPerRoom : Math.Min((int)maxPlayers, WireLimits.MaxPlayersPerRoom);
        var room = new ServerRoom(name, capacity, open, visible,
            new RateLimiter(_settings.MaxMessagesPerSecondPerRoom, _settings.RoomBurst)) { Kind = kind };
        _rooms[Key(kind, name)] = room;
        _log.LogDebug("{Session} created room {Room}", s, name);
        EnterRoom(s, room);
    }

    private void OnJoinRoom(ServerSession s, WireReader r)
    {
        var name = r.ReadString("room name", WireLimits.MaxStringValueLength);
        var kind = ReadKind(r);
        // A client with no place to come back to may leave the key out.
        var key = r.AtEnd ? "" : r.ReadString("rejoin key", WireLimits.MaxNameLength);
        r.ExpectEnd(MessageKind.JoinRoom);
        if (KindRefusal(s, kind, name) is { } refusal)
        {
            Answer(s, MessageKind.JoinFailed, refusal);
            return;
        }
        if (Elsewhere(s, name, kind, create: false, () => JoinRoom(s, name, kind, key))) return;
        JoinRoom(s, name, kind, key);
    }

    private void JoinRoom(ServerSession s, string name, RoomKind kind, string key)
    {
        if (!_rooms.TryGetValue(Key(kind, name), out var room))
        {
            Answer(s, MessageKind.JoinFailed, NameRules.RoomNameProblem(name) ?? $"There is no room named \"{name}\".");
            return;
        }
        // A player back from a crash before the server noticed the old connection end: that one goes now.
        if (key.Length > 0 && room.HolderOf(key) is { } stale && stale != s)
        {
            KeepPlace(stale, LiteNetLib.DisconnectReason.Timeout);
            Leave(stale);
            stale.Dropped = true;
            stale.Peer.Disconnect(ReasonText.Of("You came back to the room from another connection."));
        }
        if (key.Length > 0 && s.Room is null && room.Kind == kind && room.Claim(key) is { } place) EnterRoom(s, room, place);
        else if (key.Length > 0 && room.Lapsed(key))
            Answer(s, MessageKind.JoinFailed, $"Your place in room \"{name}\" was kept for {_settings.KeepPlaceSeconds:0} s and has gone.");
        else TryJoin(s, room, kind);
    }

    // A quick-match player dropped without leaving keeps their place for a while; one who left, or whom the
    // server dropped for breaking its rules, does not.
    private void KeepPlace(ServerSession s, LiteNetLib.DisconnectReason reason)
    {
        if (_settings.KeepPlaceSeconds <= 0 || s.Dropped || s.Room is not { Kind: RoomKind.Quick } room
            || reason is LiteNetLib.DisconnectReason.RemoteConnectionClose or LiteNetLib.DisconnectReason.DisconnectPeerCalled) return;
        room.Keep(new KeptPlace(s.RejoinKey, s.Actor, s.NickName, new Dictionary<string, object>(s.Properties), Now + _settings.KeepPlaceSeconds));
        _log.LogInformation("{Session} dropped from room {Room}; actor {Actor}'s place is kept for {Seconds} s", s, room.Name, s.Actor, _settings.KeepPlaceSeconds);
    }

    private double _lastLetGo;

    private void LetGoOfPlaces()
    {
        if (Now - _lastLetGo < 1.0) return;
        _lastLetGo = Now;
        foreach (var room in _rooms.Values) room.LetGo(Now);
    }

    /// <summary>
    /// On a node of several, a room that is not here is looked for (or placed) in the cluster: true when the
    /// request waits for that answer, which sends the player to the hosting node or runs <paramref name="here"/>.
    /// </summary>
    private bool Elsewhere(ServerSession s, string name, RoomKind kind, bool create, Action here)
    {
        if (Placement is not { } placement || _rooms.ContainsKey(Key(kind, name)) || NameRules.RoomNameProblem(name) is not null) return false;
        if (s.Locating)
        {
            Answer(s, create ? MessageKind.CreateFailed : MessageKind.JoinFailed, "A room request of yours is still on its way; wait for its answer.");
            return true;
        }
        s.Locating = true;
        placement.Locate(Key(kind, name), create).ContinueWith(t => _inspections.Enqueue(() =>
        {
            s.Locating = false;
            if (!_sessions.ContainsKey(s.Number) || s.Dropped) return;
            if (t.IsCompletedSuccessfully && t.Result is { } there) Redirect(s, name, there);
            else here();
        }), TaskScheduler.Default);
        return true;
    }

    private void Redirect(ServerSession s, string name, RoomAddress there)
    {
        _log.LogDebug("{Session} sent to {Host}:{Port} for room {Room}", s, there.Host, there.Port, name);
        var w = Begin(MessageKind.Redirect);
        w.PutString(name);
        w.PutString(there.Host);
        w.Put(there.Port);
        Send(s, w);
    }

    /// <summary>
    /// Quick rooms and clan rooms are kept apart, so a clan room's number typed into the quick-start lobby, or made
    /// there first, never meets the clan room; and only the token's seat opens a clan room.
    /// </summary>
    internal static string Key(RoomKind kind, string name) => kind == RoomKind.Clan ? "\u0001clan " + name : name;

    private static string? KindRefusal(ServerSession s, RoomKind kind, string name) =>
        kind != RoomKind.Clan || s.Claims is not { } claims || claims.ClanRoom == name ? null
        : claims.ClanRoom is null ? $"Clan room \"{name}\" is its seated players' only; your connect token names no clan seat."
        : $"Clan room \"{name}\" is its seated players' only; your connect token's seat is in room \"{claims.ClanRoom}\".";

    // The kind is the room's from its making: a clan room's number typed into the quick-start lobby finds nothing to join.
    private static RoomKind ReadKind(WireReader r) => r.ReadByte("room kind") switch
    {
        (byte)RoomKind.Quick => RoomKind.Quick,
        (byte)RoomKind.Clan => RoomKind.Clan,
        var b => throw new MalformedMessageException($"room kind: {b} is not a kind of room"),
    };

    private void TryJoin(ServerSession s, ServerRoom room, RoomKind kind)
    {
        var problem = s.Room is not null ? $"You are in room \"{s.Room.Name}\" already; leave it first."
            : room.Kind != kind ? $"There is no room named \"{room.Name}\"."
            : !room.IsOpen ? $"Room \"{room.Name}\" is closed."
            : room.IsFull ? $"Room \"{room.Name}\" is full ({room.PlayerCount} of {room.MaxPlayers})."
            : !room.HasActorNumbersLeft ? $"Room \"{room.Name}\" has seen too many players; make a new one."
            : null;
        if (problem is not null) Answer(s, MessageKind.JoinFailed, problem);
        else EnterRoom(s, room);
    }

    // The joiner learns the room, its players and then its history in order, as fast as it takes it
    // (ContinueReplays); the others learn the joiner.
    private void EnterRoom(ServerSession s, ServerRoom room, KeptPlace? place = null)
    {
        if (place is null) room.Add(s);
        else room.Return(s, place);
        if (room.Kind == RoomKind.Quick) QuickMembers.Enter(s.Number, room.Name);
        s.RejoinKey = place?.Key ?? NewRejoinKey();
        _roomListDirty = true;
        var w = Begin(MessageKind.JoinedRoom);
        w.PutString(room.Name);
        w.Put((byte)room.MaxPlayers);
        w.Put(room.IsOpen);
        w.Put(room.IsVisible);
        w.Put(s.Actor);
        w.Put(room.MasterActor);
        w.Put(room.SceneIndex);
        w.PutString(s.RejoinKey);
        w.Put(place is not null);
        w.PutProperties(s.Properties);
        Send(s, w);
        foreach (var m in room.Members)
            if (m != s) Send(s, PlayerInfo(MessageKind.PlayerInfo, m));
        Send(s, Begin(MessageKind.RoomReady));
        s.ReplayAt = room.HistoryStart;
        if (s.ReplayAt is not null) _replaying.Add(s);
        SendToRoom(room, PlayerInfo(MessageKind.PlayerEntered, s), except: s);
    }

    /// <summary>
    /// Gives each joiner the next steps of its room's history while few packets wait for it, so a joiner
    /// that does not acknowledge holds a handful of packets rather than the whole history.
    /// </summary>
    private void ContinueReplays()
    {
        if (_replaying.Count == 0) return;
        List<ServerSession>? done = null;
        foreach (var s in _replaying)
        {
            // The position moves on before the entry is sent, and becomes null after the last one,
            // which ends the loop. A joiner with a full queue keeps its place until the next pass.
            while (s.ReplayAt is { } entry && !s.Dropped && Queued(s) < ReplayQueueTarget)
            {
                s.ReplayAt = entry.Next;
                SendHistory(s, s.Room!, entry);
            }
            // Finished or dropped joiners are collected and taken out after the loop, so the
            // collection is not changed while it is being walked.
            if (s.ReplayAt is null || s.Dropped) (done ??= new()).Add(s);
        }
        if (done is null) return;
        foreach (var s in done) _replaying.Remove(s);
    }

    /// <summary>
    /// Counted in waiting packets and tested before each entry: at 63 another entry goes out, at 64
    /// none does.
    /// </summary>
    private const int ReplayQueueTarget = 64;

    private LiteNetLib.Utils.NetDataWriter PlayerInfo(MessageKind kind, ServerSession m)
    {
        var w = Begin(kind);
        w.Put(m.Actor);
        w.PutString(m.UserId);
        w.PutString(m.ShownName);
        w.PutProperties(m.Properties);
        return w;
    }

    private static string NewRejoinKey() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// A session outside any room still gets LeftRoom and the list. Leaving comes first, so a room
    /// it emptied is already missing from that list.
    /// </summary>
    private void OnLeaveRoom(ServerSession s, WireReader r)
    {
        r.ExpectEnd(MessageKind.LeaveRoom);
        if (s.Room is not null) Leave(s);
        Send(s, Begin(MessageKind.LeftRoom));
        SendRoomList(s);
    }

    // The leaver's own objects and views go everywhere; the room's stay with the next master client.
    private void Leave(ServerSession s)
    {
        var room = s.Room!;
        QuickMembers.Leave(s.Number);
        var actor = s.Actor;
        _replaying.Remove(s);
        foreach (var viewId in room.ObjectsOf(actor))
        {
            room.RemoveObject(viewId);
            SendToRoom(room, ObjectDestroyed(viewId), except: s);
        }
        foreach (var viewId in room.ViewsOf(actor)) RemoveView(room, viewId, except: s);
        room.ForgetCallsOf(actor);
        var masterChanged = room.Remove(s);
        _roomListDirty = true;
        if (room.IsEmpty)
        {
            _rooms.Remove(Key(room.Kind, room.Name));
            Placement?.Released(Key(room.Kind, room.Name));
            return;
        }
        var w = Begin(MessageKind.PlayerLeft);
        w.Put(actor);
        SendToRoom(room, w);
        if (!masterChanged) return;
        w = Begin(MessageKind.MasterChanged);
        w.Put(room.MasterActor);
        SendToRoom(room, w);
    }

    private void OnSetRoomFlags(ServerSession s, WireReader r)
    {
        var open = r.ReadBool("open");
        var visible = r.ReadBool("visible");
        r.ExpectEnd(MessageKind.SetRoomFlags);
        if (s.Room is not { } room || room.MasterActor != s.Actor)
        {
            Refuse(s, "Only the master client opens, closes, shows or hides the room.");
            return;
        }
        // Closing refuses new joiners and stops buffered calls from being kept. Hiding only takes
        // the room off the list; it can still be joined by name.
        room.IsOpen = open;
        room.IsVisible = visible;
        _roomListDirty = true;
        var w = Begin(MessageKind.RoomFlagsChanged);
        w.Put(open);
        w.Put(visible);
        SendToRoom(room, w, except: s);
    }

    private void OnSetNickName(ServerSession s, WireReader r)
    {
        // Clipped and cleaned rather than refused: a long or odd name is no reason to lose the player.
        var nick = NameRules.Clean(r.ReadString("nick name", WireLimits.MaxMessageBytes));
        r.ExpectEnd(MessageKind.SetNickName);
        // The name is the token's: the player's own word for it changes nothing.
        if (s.Claims is not null) return;
        s.NickName = nick;
        if (s.Room is null) return;
        var w = Begin(MessageKind.NickNameChanged);
        w.Put(s.Actor);
        w.PutString(s.ShownName);
        SendToRoom(s.Room, w);
    }

    /// <summary>
    /// A newer token of the player (one that names the seat just taken, or a guest's new name) replaces the
    /// connection's claims when the player proves its session key for this connection (its user id).
    /// </summary>
    private void OnPresentToken(ServerSession s, WireReader r)
    {
        var text = r.ReadString("connect token", 2 * Online.Security.ConnectToken.MaxBytes);
        var proof = r.ReadString("proof", 64);
        r.ExpectEnd(MessageKind.PresentToken);
        if (TokenBytes(text) is not { } bytes || TokenBytes(proof) is not { } proved || Tokens.TakePresented(bytes, proved, s.UserId) is not { } claims)
        {
            Refuse(s, "That connect token is not good: it is forged, expired or used already. Ask the identity service for a new one.");
            return;
        }
        if (s.Claims is { IsGuest: false } had && had.AccountId != claims.AccountId)
        {
            Refuse(s, "That connect token is another account's; this connection is yours.");
            return;
        }
        // In a room, a guest may only take a new name; what let a player in stays as it was while they are there.
        if (s.Room is { } room && !(claims.IsGuest && s.Claims is { IsGuest: true }))
        {
            Refuse(s, $"You are in room \"{room.Name}\"; leave it before presenting another connect token.");
            return;
        }
        Take(s, claims);
        if (s.Room is null) return;
        var w = Begin(MessageKind.NickNameChanged);
        w.Put(s.Actor);
        w.PutString(s.ShownName);
        SendToRoom(s.Room, w);
    }

    private static byte[]? TokenBytes(string text)
    {
        try
        {
            return System.Buffers.Text.Base64Url.DecodeFromChars(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The session is who its token says: its name and its seat.</summary>
    private static void Take(ServerSession s, Identity.ConnectClaims claims)
    {
        s.Claims = claims;
        s.NickName = NameRules.Clean(claims.Name);
    }

    private void OnSetProperties(ServerSession s, WireReader r)
    {
        var count = r.ReadCount("properties", WireLimits.MaxProperties);
        var pairs = new List<KeyValuePair<string, object>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.ReadString("property key", WireLimits.MaxNameLength);
            if (!NameRules.IsClean(key))
                throw new MalformedMessageException("property key: empty or with control characters");
            pairs.Add(new(key, r.ReadValue("property value")));
        }
        r.ExpectEnd(MessageKind.SetProperties);
        // Only distinct new keys count towards the limit. A player holding "a" who sends "a", "b",
        // "b" adds one.
        var added = pairs.Select(p => p.Key).Distinct().Count(k => !s.Properties.ContainsKey(k));
        if (s.Properties.Count + added > WireLimits.MaxProperties)
        {
            Refuse(s, $"A player holds at most {WireLimits.MaxProperties} properties.");
            return;
        }
        // For a repeated key the last value stays. Nothing is stored until the whole message has
        // been read and the limit checked, so a refused one leaves the properties untouched.
        foreach (var (k, v) in pairs) s.Properties[k] = v;
        if (s.Room is null) return;
        var w = Begin(MessageKind.PropertiesChanged);
        w.Put(s.Actor);
        w.PutProperties(pairs);
        SendToRoom(s.Room, w);
    }

    private void OnLoadScene(ServerSession s, WireReader r)
    {
        var index = r.ReadInt("scene");
        r.ExpectEnd(MessageKind.LoadScene);
        if (s.Room is not { } room || room.MasterActor != s.Actor)
        {
            Refuse(s, "Only the master client loads a scene for the room.");
            return;
        }
        // Remembered because JoinedRoom tells later joiners which scene to load.
        room.SceneIndex = index;
        var w = Begin(MessageKind.SceneLoad);
        w.Put(index);
        SendToRoom(room, w, except: s);
    }

    // A quick room's player gets a ticket into the room's chat channel, under the name the room knows and
    // the place no one else holds; the chat server checks the player is still in the room for as long as it chats.
    private void OnChatTicketRequest(ServerSession s, WireReader r)
    {
        r.ExpectEnd(MessageKind.ChatTicketRequest);
        if (ChatTickets is not { } tickets)
        {
            Refuse(s, "This server runs no chat.");
            return;
        }
        if (s.Room is not { Kind: RoomKind.Quick } room)
        {
            Refuse(s, "A room chat ticket comes with a quick match room, and you are in none.");
            return;
        }
        if (++s.ChatTicketsTaken > MaxChatTicketsPerSession)
        {
            Refuse(s, $"A connection takes at most {MaxChatTicketsPerSession} chat tickets.");
            return;
        }
        var channel = QuickChannels.RoomChannel(room.Name);
        var sender = ChatText.Sender(s.ShownName, room.Name + "-" + s.Actor.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var w = Begin(MessageKind.ChatTicket);
        w.PutString(channel);
        w.PutString(tickets.Issue(new Chat.ChatRights(QuickMembers.IdOf(s.Number), sender, [channel])));
        w.PutString(ChatAddress?.Host ?? "");
        w.Put(ChatAddress?.Port ?? 0);
        // The chat's own admission, under this player's name; sent on the sealed connection, so nobody else reads its key.
        var token = Tokens.Issue(s.Claims ?? new Identity.ConnectClaims("", s.NickName, 0, 0));
        w.PutString(System.Buffers.Text.Base64Url.EncodeToString(token.Sealed));
        w.PutString(System.Buffers.Text.Base64Url.EncodeToString(token.SessionKey));
        Send(s, w);
    }

    private const int MaxChatTicketsPerSession = 20;

    private void Answer(ServerSession s, MessageKind kind, string reason)
    {
        var w = Begin(kind);
        // The reason may quote a room name just as the client sent it, hence the cleaning and the
        // length limit.
        w.PutString(NameRules.Clean(reason, WireLimits.MaxStringValueLength));
        Send(s, w);
    }

    private void FlushRoomList()
    {
        // The flag stays set when it is too early, so several changes within one interval go out
        // as a single list.
        if (!_roomListDirty || Now - _lastRoomList < _settings.RoomListInterval) return;
        _roomListDirty = false;
        _lastRoomList = Now;
        var w = WriteRoomList();
        foreach (var s in _sessions.Values)
            if (s.Room is null && !s.Dropped) Send(s, w);
    }

    private void SendRoomList(ServerSession s) => Send(s, WriteRoomList());

    // Visible rooms, as many as fit in one message.
    private LiteNetLib.Utils.NetDataWriter WriteRoomList()
    {
        var listed = new List<ServerRoom>();
        var bytes = 16;
        foreach (var room in _rooms.Values)
        {
            if (!room.IsVisible) continue;
            // A running estimate of the message size: a room with a ten-letter ASCII name adds 15
            // bytes. The first room that would pass the limit ends the list, even if a later,
            // shorter name would fit.
            bytes += 5 + System.Text.Encoding.UTF8.GetByteCount(room.Name);
            if (bytes > WireLimits.MaxMessageBytes || listed.Count == WireLimits.MaxListedRooms) break;
            listed.Add(room);
        }
        var w = Begin(MessageKind.RoomList);
        // Counts all sessions on the server, in rooms or not, hidden rooms included.
        w.Put(_sessions.Count);
        w.PutCount(listed.Count);
        foreach (var room in listed)
        {
            w.PutString(room.Name);
            w.Put((byte)room.PlayerCount);
            w.Put((byte)room.MaxPlayers);
            w.Put(room.IsOpen);
        }
        return w;
    }
}
