namespace Velto.Online.Rooms;

/// <summary>A visible room as the room list shows it.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen);
