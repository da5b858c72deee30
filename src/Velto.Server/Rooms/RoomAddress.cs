namespace Velto.Server.Rooms;

/// <summary>Where players reach another node's rooms server.</summary>
public sealed record RoomAddress(string Host, int Port);
