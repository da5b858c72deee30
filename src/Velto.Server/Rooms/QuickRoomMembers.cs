using System.Collections.Concurrent;
using System.Security.Cryptography;
using Velto.Online.Chat;

namespace Velto.Server.Rooms;

/// <summary>
/// Who is in which quick room now, as the rooms server records it, readable from the chat server's thread:
/// the rights of a quick room's chat channel hold only while the player the ticket was issued to is still in
/// that room. Each member id names this server, so a ticket another node issued is told apart.
/// </summary>
public sealed class QuickRoomMembers
{
    // Made once: the chat server asks on every line a quick channel's player sends.
    private readonly string _prefix = "room " + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ":";
    private readonly ConcurrentDictionary<string, string> _rooms = new();

    /// <summary>The id a rooms session's chat ticket carries.</summary>
    public string IdOf(long session) => _prefix + session.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Enter(long session, string room) => _rooms[IdOf(session)] = room;

    public void Leave(long session) => _rooms.TryRemove(IdOf(session), out _);

    /// <summary>
    /// Whether the player still holds the quick channel: true or false for a player of this server, null for
    /// one this server never issued to (another node's ticket, or no quick channel), whose ticket alone speaks.
    /// </summary>
    public bool? Holds(string playerId, string channel)
    {
        if (!QuickChannels.IsQuick(channel) || !playerId.StartsWith(_prefix, StringComparison.Ordinal)) return null;
        return _rooms.TryGetValue(playerId, out var room) && QuickChannels.RoomChannel(room) == channel;
    }
}
