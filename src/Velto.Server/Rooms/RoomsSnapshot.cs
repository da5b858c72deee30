namespace Velto.Server.Rooms;

/// <summary>
/// The server's own view at one moment, for checks and diagnostics: its sessions, the connections
/// LiteNetLib holds, and each room's actors.
/// </summary>
public sealed record RoomsSnapshot(int Sessions, int Connections, IReadOnlyDictionary<string, IReadOnlyList<int>> Rooms,
    IReadOnlyDictionary<string, RoomSize> Sizes);
