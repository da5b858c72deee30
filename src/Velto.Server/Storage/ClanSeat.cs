using System.Globalization;

namespace Velto.Server.Storage;

/// <summary>A clan seat the server recorded for a player: the room's number and the position, 1 to 40.</summary>
public readonly record struct ClanSeat(int Room, int Position)
{
    /// <summary>The user data keys that name a player's seat, and accept no other.</summary>
    public const string RoomKey = "room", PositionKey = "roomPosition";

    public string RoomText => Room.ToString(CultureInfo.InvariantCulture);
    public string PositionText => Position.ToString(CultureInfo.InvariantCulture);

    /// <summary>The seat as the player's user data keeps it.</summary>
    public IReadOnlyDictionary<string, string> UserData => new Dictionary<string, string> { [RoomKey] = RoomText, [PositionKey] = PositionText };
}
