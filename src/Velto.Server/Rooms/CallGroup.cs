namespace Velto.Server.Rooms;

/// <summary>The kept calls of one method through one view, oldest first: what a room trims when its history is full.</summary>
internal sealed class CallGroup(int viewId, string method)
{
    public int ViewId { get; } = viewId;
    public string Method { get; } = method;
    public HistoryEntry? First, Last;
    public int Count;

    /// <summary>The groups of the same size, in the order they reached it.</summary>
    public CallGroup? PreviousOfSize, NextOfSize;
}
