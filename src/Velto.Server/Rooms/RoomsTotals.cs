namespace Velto.Server.Rooms;

/// <summary>
/// What the rooms server holds, as published from its own thread about twice a second: connections, rooms,
/// the calls the rooms keep for later joiners, the buffered calls closed rooms did not keep, and the
/// connections it has dropped for breaking its rules.
/// </summary>
public sealed record RoomsTotals(int Sessions, int Rooms, int KeptCalls, long FoldedCalls, long Dropped);
