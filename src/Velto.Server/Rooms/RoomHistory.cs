namespace Velto.Server.Rooms;

/// <summary>
/// What a late joiner is given, in the order it happened. Adding, dropping the oldest call, finding a kept
/// call by its view and bytes and taking out any one entry take constant time (past hashing the call);
/// forgetting a view takes time in its own entries only.
/// </summary>
internal sealed class RoomHistory
{
    /// <summary>What an entry holds on to besides its call bytes (the entry, its array), counted against the byte cap.</summary>
    public const int EntryOverheadBytes = 96;
    private readonly Dictionary<int, (HistoryEntry First, HistoryEntry Last)> _views = new();
    private HistoryEntry? _lastCall;
    // The latest kept call of each view and bytes, so a repeat finds its earlier self without a walk.
    private readonly Dictionary<HistoryEntry, HistoryEntry> _latest = new(SameCall.Instance);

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
    }

    /// <summary>Takes out every entry of the view: its creation or registration and its calls.</summary>
    public void Forget(int viewId)
    {
        if (!_views.Remove(viewId, out var chain)) return;
        for (var e = chain.First; e is not null; e = e.NextOfView) Unlink(e);
    }

    public void DropOldestCall() => Remove(FirstCall!);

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
