namespace Velto.Server.Rooms;

/// <summary>
/// What a late joiner is given, in the order it happened. Adding, dropping the oldest call and taking
/// out any one entry take constant time; forgetting a view takes time in its own entries only.
/// </summary>
internal sealed class RoomHistory
{
    /// <summary>What an entry holds on to besides its call bytes (the entry, its array), counted against the byte cap.</summary>
    public const int EntryOverheadBytes = 96;
    private readonly Dictionary<int, (HistoryEntry First, HistoryEntry Last)> _views = new();
    private HistoryEntry? _lastCall;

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
        Calls++;
        CallBytes += e.Call.Length + EntryOverheadBytes;
    }

    /// <summary>Takes out every entry of the view: its creation or registration and its calls.</summary>
    public void Forget(int viewId)
    {
        if (!_views.Remove(viewId, out var chain)) return;
        for (var e = chain.First; e is not null; e = e.NextOfView) Unlink(e);
    }

    public void DropOldestCall()
    {
        var e = FirstCall!;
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
        Calls--;
        CallBytes -= e.Call.Length + EntryOverheadBytes;
    }
}
