using LiteNetLib;

namespace Velto.Server.Rooms;

/// <summary>
/// One accepted connection as the server knows it: who it is is decided here, never by the client. It
/// exists from the moment its connection is accepted to the moment that connection ends, and is found
/// through its peer's tag, never by the peer id LiteNetLib hands on to the next connection.
/// </summary>
internal sealed class ServerSession(long number, NetPeer peer, string userId, RateLimiter limiter, AddressRecord address)
{
    /// <summary>Counts up from 1 over the server's life; never given twice.</summary>
    public long Number { get; } = number;
    public NetPeer Peer { get; } = peer;
    public string UserId { get; } = userId;
    public RateLimiter Limiter { get; } = limiter;
    public AddressRecord Address { get; } = address;

    /// <summary>Remote calls it may make each second, however they are batched into messages.</summary>
    public RateLimiter? CallLimiter { get; init; }

    /// <summary>Its even share of its room's message budget, so that a few cannot spend the room's budget for the rest.</summary>
    public RateLimiter RoomShare { get; } = new(0, 0);

    /// <summary>What the connect token says: the name and seat; null only on a server that authenticates nothing.</summary>
    public Identity.ConnectClaims? Claims { get; set; }

    /// <summary>The packet layer's link this connection runs over, forgotten when it ends.</summary>
    public object? Link { get; set; }

    /// <summary>The name the token gives, cleaned (set by the player only on a server that authenticates nothing); empty when none.</summary>
    public string NickName { get; set; } = "";

    /// <summary>The name the room sees: the nick name, or "Player" and the actor number when there is none.</summary>
    public string ShownName => NickName.Length > 0 ? NickName : "Player" + Actor;

    public Dictionary<string, object> Properties { get; } = new();
    public ServerRoom? Room { get; set; }

    /// <summary>What this player brings to come back to their place in <see cref="Room"/> after a drop; given on joining.</summary>
    public string RejoinKey { get; set; } = "";

    /// <summary>Actor number in <see cref="Room"/>; 0 outside any room.</summary>
    public int Actor { get; set; }

    /// <summary>
    /// The next history entry a joiner is to be given; null once it has them all. While set, live history
    /// waits for its turn: it is appended behind, where this reaches it.
    /// </summary>
    public HistoryEntry? ReplayAt { get; set; }

    /// <summary>Set when the server has dropped the connection; later messages of it are ignored.</summary>
    public bool Dropped { get; set; }

    /// <summary>Chat tickets of quick rooms this connection has been given.</summary>
    public int ChatTicketsTaken { get; set; }

    /// <summary>A room request waits for the cluster to say which node hosts the room.</summary>
    public bool Locating { get; set; }

    public override string ToString() => $"{UserId} ({Peer.Address}:{Peer.Port})";
}
