using LiteNetLib;

namespace Velto.Server.Rooms;

/// <summary>One connection as the server knows it: who it is is decided here, never by the client.</summary>
internal sealed class ServerSession(NetPeer peer, string userId, RateLimiter limiter)
{
    public NetPeer Peer { get; } = peer;
    public string UserId { get; } = userId;
    public RateLimiter Limiter { get; } = limiter;

    /// <summary>Remote calls it may make each second, however they are batched into messages.</summary>
    public RateLimiter? CallLimiter { get; init; }
    public string NickName { get; set; } = "";
    public Dictionary<string, object> Properties { get; } = new();
    public ServerRoom? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside any room.</summary>
    public int Actor { get; set; }

    /// <summary>Set when the server has dropped the connection; later messages of it are ignored.</summary>
    public bool Dropped { get; set; }

    public override string ToString() => $"{UserId} ({Peer.Address}:{Peer.Port})";
}
