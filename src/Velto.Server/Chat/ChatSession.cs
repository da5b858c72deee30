using LiteNetLib;
using Velto.Server.Rooms;

namespace Velto.Server.Chat;

/// <summary>One chat connection: who it is and what it may do were settled by its ticket, never by what it says.</summary>
internal sealed class ChatSession(NetPeer peer, ChatRights rights, RateLimiter publishes, RateLimiter packets)
{
    public NetPeer Peer { get; } = peer;
    public ChatRights Rights { get; } = rights;
    public string PlayerId => Rights.PlayerId;

    /// <summary>The name every message of this connection carries: its player's display name and seat.</summary>
    public string Sender => Rights.Sender;

    public RateLimiter Publishes { get; } = publishes;

    /// <summary>The packet layer's link this connection runs over, forgotten when it ends.</summary>
    public object? Link { get; init; }
    public RateLimiter Packets { get; } = packets;
    public HashSet<ChatChannel> Channels { get; } = new();
    public bool Dropped { get; set; }

    public override string ToString() => $"{Sender} [{PlayerId}] ({Peer.Address}:{Peer.Port})";
}
