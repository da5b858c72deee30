namespace Velto.Server.Rooms;

/// <summary>One step of a room's history: an object's creation or a view's registration (no call bytes) or a buffered call through it.</summary>
internal sealed record HistoryEntry(int ViewId, byte[]? Call);
