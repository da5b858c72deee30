namespace Velto.Server.Rooms;

/// <summary>A token bucket: <c>perSecond</c> messages (or calls) on average, up to <c>burst</c> at once.</summary>
internal sealed class RateLimiter(int perSecond, int burst)
{
    private double _tokens = burst;
    private double _last;

    public bool TryTake(double now, int count = 1) => TryTake(now, count, perSecond, burst);

    /// <summary>As <see cref="TryTake(double, int)"/>, at a rate and burst given now (a share that changes with the room).</summary>
    public bool TryTake(double now, int count, double rate, double most)
    {
        _tokens = Math.Min(most, _tokens + (now - _last) * rate);
        _last = now;
        if (_tokens < count) return false;
        _tokens -= count;
        return true;
    }
}
