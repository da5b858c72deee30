namespace Velto.Server.Rooms;

/// <summary>
/// What a late joiner is given, in the order it happened. Adding, dropping a call to make room, finding a kept
/// call by its view and bytes and taking out any one entry take constant time (past hashing the call);
/// forgetting a view or a player's calls takes time in their own entries only.
/// </summary>
/// <remarks>
/// Room is made from the method and view that keep the most calls, its oldest first: a stream of calls that
/// differ each time (targets, hits) gives way, while what was said once or a few times (each ship's items,
/// a switch's state) stays for as long as the room lives.
/// </remarks>
internal sealed class RoomHistory
{
    /// <summary>What an entry holds on to besides its call bytes (the entry, its array), counted against the byte cap.</summary>
    public const int EntryOverheadBytes = 96;
    private readonly Dictionary<int, (HistoryEntry First, HistoryEntry Last)> _views = new();
    private HistoryEntry? _lastCall;
    // The latest kept call of each view and bytes, so a repeat finds its earlier self without a walk.
    private readonly Dictionary<HistoryEntry, HistoryEntry> _latest = new(SameCall.Instance);
    private readonly Dictionary<MethodKey, CallGroup> _groups = new();
    // The groups by how many calls each keeps, so the largest is found without a walk.
    private readonly Dictionary<int, (CallGroup First, CallGroup Last)> _groupsOfSize = new();
    private readonly Dictionary<int, HashSet<HistoryEntry>> _bySender = new();
    private int _largest;

    public HistoryEntry? First { get; private set; }
    public HistoryEntry? Last { get; private set; }
    public HistoryEntry? FirstCall { get; private set; }
    public int Calls { get; private set; }
    public long CallBytes { get; private set; }

    /// <summary>Called with each entry just before it is taken out, so a reader standing on it can step on.</summary>
    public Action<HistoryEntry>? Removing { get; set; }

    public void Add(HistoryEntry e)
    {
        e.Previous = Last;
        if (Last is null) First = e;
        else Last.Next = e;
        Last = e;
        if (_views.TryGetValue(e.ViewId, out var chain))
        {
            chain.Last.NextOfView = e;
            e.PreviousOfView = chain.Last;
            _views[e.ViewId] = (chain.First, e);
        }
        else _views[e.ViewId] = (e, e);
        if (e.Call is null) return;
        e.PreviousCall = _lastCall;
        if (_lastCall is null) FirstCall = e;
        else _lastCall.NextCall = e;
        _lastCall = e;
        _latest[e] = e;
        Calls++;
        CallBytes += e.Call.Length + EntryOverheadBytes;
        JoinGroup(e);
        if (!_bySender.TryGetValue(e.Sender, out var sent)) _bySender[e.Sender] = sent = new();
        sent.Add(e);
    }

    /// <summary>Takes out every call the actor made: once it has left, a joiner would ignore each of them.</summary>
    public void ForgetCallsOf(int actor)
    {
        // Out of the index first, so taking each call out leaves the set being walked alone.
        if (!_bySender.Remove(actor, out var sent)) return;
        foreach (var e in sent) Remove(e);
    }

    /// <summary>Takes out the oldest call of the method and view that keep the most; the oldest of all when none keeps two.</summary>
    public void DropCall() => Remove(_largest > 1 ? _groupsOfSize[_largest].First.First! : FirstCall!);

    /// <summary>Takes out every entry of the view: its creation or registration and its calls.</summary>
    public void Forget(int viewId)
    {
        if (!_views.Remove(viewId, out var chain)) return;
        for (var e = chain.First; e is not null; e = e.NextOfView) Unlink(e);
    }

    /// <summary>Takes out the latest call of the view with exactly these bytes; false when it keeps none.</summary>
    public bool FoldOut(int viewId, byte[] call)
    {
        if (!_latest.TryGetValue(new HistoryEntry(viewId, call), out var e)) return false;
        Remove(e);
        return true;
    }

    // Out of every chain, its view's included.
    private void Remove(HistoryEntry e)
    {
        var chain = _views[e.ViewId];
        if (e.PreviousOfView is null && e.NextOfView is null) _views.Remove(e.ViewId);
        else if (chain.First == e) _views[e.ViewId] = (e.NextOfView!, chain.Last);
        else if (chain.Last == e) _views[e.ViewId] = (chain.First, e.PreviousOfView!);
        if (e.PreviousOfView is not null) e.PreviousOfView.NextOfView = e.NextOfView;
        if (e.NextOfView is not null) e.NextOfView.PreviousOfView = e.PreviousOfView;
        Unlink(e);
    }

    // Out of the room's order and the calls' order; the view chain is the caller's to mend.
    private void Unlink(HistoryEntry e)
    {
        Removing?.Invoke(e);
        if (e.Previous is null) First = e.Next;
        else e.Previous.Next = e.Next;
        if (e.Next is null) Last = e.Previous;
        else e.Next.Previous = e.Previous;
        if (e.Call is null) return;
        if (e.PreviousCall is null) FirstCall = e.NextCall;
        else e.PreviousCall.NextCall = e.NextCall;
        if (e.NextCall is null) _lastCall = e.PreviousCall;
        else e.NextCall.PreviousCall = e.PreviousCall;
        if (_latest.TryGetValue(e, out var latest) && latest == e) _latest.Remove(e);
        Calls--;
        CallBytes -= e.Call.Length + EntryOverheadBytes;
        LeaveGroup(e);
        if (_bySender.TryGetValue(e.Sender, out var sent) && sent.Remove(e) && sent.Count == 0) _bySender.Remove(e.Sender);
    }

    private void JoinGroup(HistoryEntry e)
    {
        var key = MethodOf(e.ViewId, e.Call!);
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new CallGroup(key.Own());
            _groups[g.Key] = g;
        }
        e.Group = g;
        e.PreviousOfGroup = g.Last;
        if (g.Last is null) g.First = e;
        else g.Last.NextOfGroup = e;
        g.Last = e;
        Resize(g, +1);
    }

    private void LeaveGroup(HistoryEntry e)
    {
        var g = e.Group!;
        if (e.PreviousOfGroup is null) g.First = e.NextOfGroup;
        else e.PreviousOfGroup.NextOfGroup = e.NextOfGroup;
        if (e.NextOfGroup is null) g.Last = e.PreviousOfGroup;
        else e.NextOfGroup.PreviousOfGroup = e.PreviousOfGroup;
        Resize(g, -1);
        if (g.Count == 0) _groups.Remove(g.Key);
    }

    // Sizes move by one, so the largest is found by stepping at most one size down.
    private void Resize(CallGroup g, int change)
    {
        if (g.Count > 0) OutOfSize(g);
        g.Count += change;
        if (g.Count > 0) IntoSize(g);
        if (g.Count > _largest) _largest = g.Count;
        while (_largest > 0 && !_groupsOfSize.ContainsKey(_largest)) _largest--;
    }

    private void IntoSize(CallGroup g)
    {
        g.NextOfSize = null;
        if (_groupsOfSize.TryGetValue(g.Count, out var size))
        {
            (g.PreviousOfSize, size.Last.NextOfSize) = (size.Last, g);
            _groupsOfSize[g.Count] = (size.First, g);
        }
        else
        {
            g.PreviousOfSize = null;
            _groupsOfSize[g.Count] = (g, g);
        }
    }

    private void OutOfSize(CallGroup g)
    {
        var size = _groupsOfSize[g.Count];
        if (g.PreviousOfSize is null && g.NextOfSize is null) _groupsOfSize.Remove(g.Count);
        else if (size.First == g) _groupsOfSize[g.Count] = (g.NextOfSize!, size.Last);
        else if (size.Last == g) _groupsOfSize[g.Count] = (size.First, g.PreviousOfSize!);
        if (g.PreviousOfSize is not null) g.PreviousOfSize.NextOfSize = g.NextOfSize;
        if (g.NextOfSize is not null) g.NextOfSize.PreviousOfSize = g.PreviousOfSize;
        g.PreviousOfSize = g.NextOfSize = null;
    }

    // A kept call is the relay (kind, view, sender) and then the call: the method's name first.
    private static MethodKey MethodOf(int viewId, byte[] kept)
    {
        const int methodAt = 1 + 4 + 4;
        var length = BitConverter.ToUInt16(kept, methodAt);
        return new MethodKey(viewId, kept, methodAt + 2, length);
    }

    // Calls alike when they go through the same view with the same bytes.
    private sealed class SameCall : IEqualityComparer<HistoryEntry>
    {
        public static readonly SameCall Instance = new();

        public bool Equals(HistoryEntry? a, HistoryEntry? b) =>
            a!.ViewId == b!.ViewId && a.Call.AsSpan().SequenceEqual(b.Call);

        public int GetHashCode(HistoryEntry e)
        {
            var hash = new HashCode();
            hash.Add(e.ViewId);
            hash.AddBytes(e.Call);
            return hash.ToHashCode();
        }
    }
}
