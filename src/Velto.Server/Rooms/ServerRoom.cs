namespace Velto.Server.Rooms;

/// <summary>
/// A room: its players by actor number, its networked objects, the views added to scene objects at run
/// time, and its history: the object creations, view registrations and buffered calls a late joiner is
/// given in the order they happened.
/// </summary>
internal sealed class ServerRoom(string name, int maxPlayers, bool isOpen, bool isVisible)
{
    private readonly SortedDictionary<int, ServerSession> _members = new();
    private readonly Dictionary<int, ServerObject> _objects = new();
    private readonly Dictionary<int, int> _viewOwners = new();
    private readonly LinkedList<HistoryEntry> _history = new();
    private readonly Dictionary<int, List<LinkedListNode<HistoryEntry>>> _historyByView = new();
    private int _nextActor = 1;
    private int _bufferedCalls;

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = isOpen;
    public bool IsVisible { get; set; } = isVisible;
    public int SceneIndex { get; set; } = -1;

    /// <summary>Buffered calls not kept because the room was closed: nobody can join to need them.</summary>
    public long FoldedCalls { get; set; }

    /// <summary>Buffered calls kept now.</summary>
    public int BufferedCalls => _bufferedCalls;
    public int MasterActor { get; private set; }

    /// <summary>Players in ascending actor number (the concrete collection, so a foreach allocates nothing).</summary>
    public SortedDictionary<int, ServerSession>.ValueCollection Members => _members.Values;

    public ServerSession Member(int actor) => _members[actor];

    public int PlayerCount => _members.Count;
    public bool IsEmpty => _members.Count == 0;
    public bool IsFull => _members.Count >= MaxPlayers;
    public int ObjectCount => _objects.Count;
    public int ViewCount => _viewOwners.Count;

    /// <summary>Whether another actor number can still be given without leaving the view id space.</summary>
    public bool HasActorNumbersLeft => _nextActor <= Online.Protocol.ViewIds.MaxActorNumber;

    public IEnumerable<HistoryEntry> History => _history;

    public void Add(ServerSession s)
    {
        s.Room = this;
        s.Actor = _nextActor++;
        _members[s.Actor] = s;
        if (MasterActor == 0) MasterActor = s.Actor;
    }

    /// <summary>Takes the player out; true when the master client changed (to the lowest actor left).</summary>
    public bool Remove(ServerSession s)
    {
        _members.Remove(s.Actor);
        s.Room = null;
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

    public IReadOnlyList<ServerObject> ObjectsOf(int actor) =>
        _objects.Values.Where(o => o.OwnerActor == actor).ToList();

    public IReadOnlyList<int> ViewsOf(int actor) =>
        _viewOwners.Where(v => v.Value == actor).Select(v => v.Key).ToList();

    public void AddObject(ServerObject o)
    {
        _objects[o.ViewId] = o;
        Record(new HistoryEntry(o.ViewId, null));
    }

    /// <summary>Removes the object and every call kept for it.</summary>
    public void RemoveObject(int viewId)
    {
        _objects.Remove(viewId);
        ForgetHistory(viewId);
    }

    /// <summary>Records a run-time view; its registration is history, so a late joiner knows it before its calls.</summary>
    public void AddView(int viewId, int ownerActor)
    {
        _viewOwners[viewId] = ownerActor;
        Record(new HistoryEntry(viewId, null));
    }

    /// <summary>Removes the view and every call kept for it.</summary>
    public void RemoveView(int viewId)
    {
        _viewOwners.Remove(viewId);
        ForgetHistory(viewId);
    }

    private void ForgetHistory(int viewId)
    {
        if (!_historyByView.Remove(viewId, out var nodes)) return;
        foreach (var node in nodes)
        {
            if (node.Value.Call is not null) _bufferedCalls--;
            _history.Remove(node);
        }
    }

    /// <summary>Keeps a buffered call; past <paramref name="limit"/> the oldest call is dropped. True when one was.</summary>
    public bool Buffer(int viewId, byte[] call, int limit)
    {
        Record(new HistoryEntry(viewId, call));
        _bufferedCalls++;
        if (_bufferedCalls <= limit) return false;
        DropOldestCall();
        return true;
    }

    private void Record(HistoryEntry e)
    {
        var node = _history.AddLast(e);
        if (!_historyByView.TryGetValue(e.ViewId, out var nodes)) _historyByView[e.ViewId] = nodes = new();
        nodes.Add(node);
    }

    private void DropOldestCall()
    {
        for (var node = _history.First; node is not null; node = node.Next)
        {
            if (node.Value.Call is null) continue;
            _historyByView[node.Value.ViewId].Remove(node);
            _history.Remove(node);
            _bufferedCalls--;
            return;
        }
    }
}
