namespace Velto.Server.Rooms;

/// <summary>How much one room keeps, and how many buffered calls it did not keep while it was closed.</summary>
public readonly record struct RoomSize(int Objects, int Views, int BufferedCalls, long BufferedCallBytes, long FoldedCalls = 0);
