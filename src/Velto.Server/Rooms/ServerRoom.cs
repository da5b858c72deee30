namespace Velto.Server.Rooms;

/// <summary>
/// A room: its players by actor number, its networked objects, the views added to scene objects at run
/// time, and its history: the object creations, view registrations and buffered calls a late joiner is
/// given in the order they happened. Every step a message takes here is constant or logarithmic in the
/// room's size, or in the leaver's own objects.
/// </summary>
internal sealed class ServerRoom
{
    private readonly SortedDictionary<int, ServerSession> _members = new();
    private readonly Dictionary<int, ServerObject> _objects = new();
    private readonly Dictionary<int, int> _viewOwners = new();
    private readonly Dictionary<int, HashSet<int>> _objectsByOwner = new();
    private readonly Dictionary<int, HashSet<int>> _viewsByOwner = new();
    private readonly RoomHistory _history = new();
    private readonly Dictionary<string, KeptPlace> _kept = new(StringComparer.Ordinal);
    // Keys whose place went unclaimed, so a late return hears why; a room sees a few hundred players at most.
    private readonly HashSet<string> _lapsed = new(StringComparer.Ordinal);
    private int _nextActor = 1;

    public ServerRoom(string name, int maxPlayers, bool isOpen, bool isVisible, RateLimiter limiter)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        Limiter = limiter;
        // A joiner still being given the history steps past an entry that goes.
        _history.Removing = e =>
        {
            foreach (var m in _members.Values)
                if (m.ReplayAt == e) m.ReplayAt = e.Next;
        };
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public Online.Rooms.RoomKind Kind { get; init; }
    public int SceneIndex { get; set; } = -1;

    /// <summary>Buffered calls not kept because the room was closed: nobody can join to need them.</summary>
    public long FoldedCalls { get; set; }

    public int MasterActor { get; private set; }

    /// <summary>Messages the whole room may send each second.</summary>
    public RateLimiter Limiter { get; }

    /// <summary>Players in ascending actor number (the concrete collection, so a foreach allocates nothing).</summary>
    public SortedDictionary<int, ServerSession>.ValueCollection Members => _members.Values;

    public ServerSession Member(int actor) => _members[actor];

    public int PlayerCount => _members.Count;
    public bool IsEmpty => _members.Count == 0;
    /// <summary>Full counting the places kept for dropped players: nobody else may take those.</summary>
    public bool IsFull => _members.Count + _kept.Count >= MaxPlayers;

    public int KeptPlaces => _kept.Count;
    public int ObjectCount => _objects.Count;
    public int ViewCount => _viewOwners.Count;
    public int BufferedCalls => _history.Calls;
    public long BufferedCallBytes => _history.CallBytes;

    /// <summary>Whether another actor number can still be given without leaving the view id space.</summary>
    public bool HasActorNumbersLeft => _nextActor <= Online.Protocol.ViewIds.MaxActorNumber;

    /// <summary>The oldest step of the history, where a late joiner starts.</summary>
    public HistoryEntry? HistoryStart => _history.First;

    public void Add(ServerSession s)
    {
        s.Room = this;
        s.Actor = _nextActor++;
        _members[s.Actor] = s;
        if (MasterActor == 0) MasterActor = s.Actor;
    }

    /// <summary>Brings a dropped player back into their kept place: their actor number, name and properties.</summary>
    public void Return(ServerSession s, KeptPlace place)
    {
        s.Room = this;
        s.Actor = place.Actor;
        s.NickName = place.NickName;
        foreach (var (k, v) in place.Properties) s.Properties[k] = v;
        _members[s.Actor] = s;
        if (MasterActor == 0) MasterActor = s.Actor;
    }

    /// <summary>Holds a dropped player's place for their key.</summary>
    public void Keep(KeptPlace place) => _kept[place.Key] = place;

    /// <summary>The place kept for this key, taken out of the room's keeping; null when there is none.</summary>
    public KeptPlace? Claim(string key) => _kept.Remove(key, out var place) ? place : null;

    /// <summary>The member who holds this rejoin key, if one does.</summary>
    public ServerSession? HolderOf(string key)
    {
        foreach (var m in _members.Values)
            if (m.RejoinKey == key) return m;
        return null;
    }

    /// <summary>Whether the key's place was kept and has gone unclaimed.</summary>
    public bool Lapsed(string key) => _lapsed.Contains(key);

    /// <summary>Lets go of the places kept past their time.</summary>
    public void LetGo(double now)
    {
        if (_kept.Count == 0) return;
        foreach (var place in _kept.Values.Where(p => p.Until <= now).ToList())
        {
            _kept.Remove(place.Key);
            _lapsed.Add(place.Key);
        }
    }

    /// <summary>Takes the player out; true when the master client changed (to the lowest actor left).</summary>
    public bool Remove(ServerSession s)
    {
        _members.Remove(s.Actor);
        s.Room = null;
        s.ReplayAt = null;
        var leaving = s.Actor;
        s.Actor = 0;
        if (leaving != MasterActor) return false;
        MasterActor = _members.Count > 0 ? _members.Keys.First() : 0;
        return MasterActor != 0;
    }

    public ServerObject? Find(int viewId) => _objects.GetValueOrDefault(viewId);

    /// <summary>Whether the id names an object or a run-time view of this room.</summary>
    public bool Knows(int viewId) => _objects.ContainsKey(viewId) || _viewOwners.ContainsKey(viewId);

    /// <summary>The owner of a run-time view (0 for the room's), or null when the room has no such view.</summary>
    public int? ViewOwner(int viewId) => _viewOwners.TryGetValue(viewId, out var owner) ? owner : null;

    /// <summary>The owner controls an object; the master client controls the room's.</summary>
    public bool Controls(ServerSession s, ServerObject o) => Controls(s, o.OwnerActor);

    public bool Controls(ServerSession s, int ownerActor) =>
        ownerActor == s.Actor || (ownerActor == 0 && s.Actor == MasterActor);

    public IReadOnlyList<int> ObjectsOf(int actor) => [.. _objectsByOwner.GetValueOrDefault(actor) ?? []];

    public IReadOnlyList<int> ViewsOf(int actor) => [.. _viewsByOwner.GetValueOrDefault(actor) ?? []];

    public void AddObject(ServerObject o)
    {
        _objects[o.ViewId] = o;
        Own(_objectsByOwner, o.OwnerActor, o.ViewId);
        _history.Add(new HistoryEntry(o.ViewId, null));
    }

    /// <summary>Removes the object and every call kept for it.</summary>
    public void RemoveObject(int viewId)
    {
        if (!_objects.Remove(viewId, out var o)) return;
        Disown(_objectsByOwner, o.OwnerActor, viewId);
        _history.Forget(viewId);
    }

    /// <summary>Records a run-time view; its registration is history, so a late joiner knows it before its calls.</summary>
    public void AddView(int viewId, int ownerActor)
    {
        _viewOwners[viewId] = ownerActor;
        Own(_viewsByOwner, ownerActor, viewId);
        _history.Add(new HistoryEntry(viewId, null));
    }

    /// <summary>Removes the view and every call kept for it.</summary>
    public void RemoveView(int viewId)
    {
        if (!_viewOwners.Remove(viewId, out var owner)) return;
        Disown(_viewsByOwner, owner, viewId);
        _history.Forget(viewId);
    }

    /// <summary>
    /// Keeps a buffered call; past <paramref name="maxCalls"/> calls or <paramref name="maxBytes"/> bytes
    /// calls go, the oldest of the method and view that keep the most first. True when any did.
    /// </summary>
    /// <remarks>
    /// A folded call (a switch) that finds the same call kept through its view takes it away instead: two
    /// switches are none, so a long-lived room keeps at most one of each and a late joiner sees the true state.
    /// Any other call that finds the same call kept through its view takes its place at the end, so the hits
    /// and deaths of hours in an open room cannot push a ship's items out of the history, and a late joiner
    /// gets each such call once. Nothing folds while a joiner is being given the history, which may have given
    /// it the first already.
    /// </remarks>
    public bool Buffer(int viewId, byte[] call, int sender, int maxCalls, long maxBytes, bool fold = false)
    {
        if (!Replaying && _history.FoldOut(viewId, call) && fold) return false;
        _history.Add(new HistoryEntry(viewId, call, sender));
        var dropped = false;
        while (_history.Calls > maxCalls || _history.CallBytes > maxBytes)
        {
            _history.DropCall();
            dropped = true;
        }
        return dropped;
    }

    /// <summary>Forgets the calls a leaver made: a joiner takes no call from someone no longer in the room.</summary>
    public void ForgetCallsOf(int actor) => _history.ForgetCallsOf(actor);

    private bool Replaying
    {
        get
        {
            foreach (var m in _members.Values)
                if (m.ReplayAt is not null) return true;
            return false;
        }
    }

    private static void Own(Dictionary<int, HashSet<int>> index, int owner, int viewId)
    {
        if (!index.TryGetValue(owner, out var ids)) index[owner] = ids = new();
        ids.Add(viewId);
    }

    private static void Disown(Dictionary<int, HashSet<int>> index, int owner, int viewId)
    {
        if (index.TryGetValue(owner, out var ids) && ids.Remove(viewId) && ids.Count == 0) index.Remove(owner);
    }
}
