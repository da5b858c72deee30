namespace Velto.Server.Rooms;

/// <summary>How much one room keeps.</summary>
public readonly record struct RoomSize(int Objects, int Views, int BufferedCalls, long BufferedCallBytes);
