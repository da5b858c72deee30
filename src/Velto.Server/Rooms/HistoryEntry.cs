namespace Velto.Server.Rooms;

/// <summary>
/// One step of a room's history: an object's creation or a view's registration (no call bytes) or a
/// buffered call through it, with the actor that made it. It sits on chains at once (the room's order, its
/// view's entries, the room's calls, the calls of its view and method), so taking any entry out is a few
/// pointer moves, however long the history.
/// </summary>
internal sealed class HistoryEntry(int viewId, byte[]? call, int sender = 0)
{
    public int ViewId { get; } = viewId;
    public byte[]? Call { get; } = call;
    public int Sender { get; } = sender;
    public HistoryEntry? Previous, Next;
    public HistoryEntry? PreviousOfView, NextOfView;
    public HistoryEntry? PreviousCall, NextCall;
    public HistoryEntry? PreviousOfGroup, NextOfGroup;
    public CallGroup? Group;
}
