using LiteNetLib;
using Velto.Server.Rooms;

namespace Velto.Server.Chat;

/// <summary>One chat connection: who it is was settled by its ticket, never by what it says.</summary>
internal sealed class ChatSession(NetPeer peer, string playerId, string sender, RateLimiter publishes, RateLimiter packets)
{
    public NetPeer Peer { get; } = peer;
    public string PlayerId { get; } = playerId;

    /// <summary>The name every message of this connection carries: its player's display name.</summary>
    public string Sender { get; } = sender;

    public RateLimiter Publishes { get; } = publishes;
    public RateLimiter Packets { get; } = packets;
    public HashSet<ChatChannel> Channels { get; } = new();
    public bool Dropped { get; set; }

    public override string ToString() => $"{Sender} [{PlayerId}] ({Peer.Address}:{Peer.Port})";
}
