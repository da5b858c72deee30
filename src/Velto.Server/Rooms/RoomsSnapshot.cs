namespace Velto.Server.Rooms;

/// <summary>
/// The server's own view at one moment, for checks and diagnostics: its sessions, the connections
/// LiteNetLib holds, the messages handled and the time spent on them, the most reliable packets waiting
/// for any one connection, each room's actors and size, and the connections dropped for breaking the rules.
/// </summary>
public sealed record RoomsSnapshot(int Sessions, int Connections, long MessagesHandled, double HandlingSeconds,
    int MostQueuedPackets, IReadOnlyDictionary<string, IReadOnlyList<int>> Rooms, IReadOnlyDictionary<string, RoomSize> Sizes,
    long Dropped = 0);
