using Velto.Online.Chat;
using Velto.Server.Storage;

namespace Velto.Server.Chat;

/// <summary>
/// What one chat connection may do, settled by the server when its ticket is issued: the name its lines show
/// and the channels it may subscribe to. A clan seat gives its room channel and its clan channel; any other
/// right (a match room's channel) is another list of channels a ticket can carry.
/// </summary>
public sealed record ChatRights(string PlayerId, string Sender, IReadOnlyList<string> Channels)
{
    /// <summary>The rights of a player: their seat's two channels, none without a seat.</summary>
    public static ChatRights ForPlayer(string playerId, string displayName, ClanSeat? seat) => seat is { } s
        ? new ChatRights(playerId, ChatText.Sender(displayName, s.Room, s.Position),
            [ClanChannels.RoomChannel(s.Room), ClanChannels.ClanChannel(s.Room, s.Position)])
        : new ChatRights(playerId, ChatText.Clean(displayName), []);

    public bool MaySubscribe(string channel) => Channels.Contains(channel);

    /// <summary>Why the channel is not this connection's, as the player is told.</summary>
    public string Refusal(string channel) => Channels.Count == 0
        ? $"Channel \"{channel}\" is not yours: the chat's channels come with a clan seat, and you hold none."
        : $"Channel \"{channel}\" is not yours: your seat gives you \"{string.Join("\" and \"", Channels)}\".";
}
