namespace Velto.Server.Rooms;

/// <summary>
/// One step of a room's history: an object's creation or a view's registration (no call bytes) or a
/// buffered call through it. It sits on three chains at once (the room's order, its view's entries, the
/// room's calls), so taking any entry out is a few pointer moves, however long the history.
/// </summary>
internal sealed class HistoryEntry(int viewId, byte[]? call)
{
    public int ViewId { get; } = viewId;
    public byte[]? Call { get; } = call;
    public HistoryEntry? Previous, Next;
    public HistoryEntry? PreviousOfView, NextOfView;
    public HistoryEntry? PreviousCall, NextCall;
}
