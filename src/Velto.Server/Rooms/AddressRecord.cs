namespace Velto.Server.Rooms;

/// <summary>The connections of one IP address and what they may send together.</summary>
internal sealed class AddressRecord(RateLimiter limiter)
{
    public int Connections { get; set; }
    public RateLimiter Limiter { get; } = limiter;
}
