using System.Globalization;
using Velto.Online.Rooms;

namespace Velto.Server.Identity;

/// <summary>
/// Who a connect token says its holder is, as the server settled it when it issued the token: the account (none for
/// a guest), the name the rooms show, and the clan seat the server recorded (room 0 for none). A guest or a player
/// without a seat may play quick matches only; a seat also opens its own clan room.
/// </summary>
public sealed record ConnectClaims(string AccountId, string Name, int Room, int Position)
{
    public bool IsGuest => AccountId.Length == 0;

    /// <summary>The kind of room the token allows beyond quick matches: a clan room with a seat.</summary>
    public RoomKind Allows => Room > 0 ? RoomKind.Clan : RoomKind.Quick;

    /// <summary>The rooms-service name of the seat's clan room (its bare number), or null without a seat.</summary>
    public string? ClanRoom => Room > 0 ? Room.ToString(CultureInfo.InvariantCulture) : null;
}
