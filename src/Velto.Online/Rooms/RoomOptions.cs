namespace Velto.Online.Rooms;

/// <summary>How a new room starts. MaxPlayers 0 means as many as the server allows; the kind stays the room's for good.</summary>
public sealed record RoomOptions(int MaxPlayers = 0, bool IsVisible = true, bool IsOpen = true, RoomKind Kind = RoomKind.Quick);
