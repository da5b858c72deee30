namespace Velto.Server.Rooms;

/// <summary>The kept calls of one method through one view, oldest first: what a room trims when its history is full.</summary>
internal sealed class CallGroup(MethodKey key)
{
    public MethodKey Key { get; } = key;
    public HistoryEntry? First, Last;
    public int Count;

    /// <summary>The groups of the same size, in the order they reached it.</summary>
    public CallGroup? PreviousOfSize, NextOfSize;
}
