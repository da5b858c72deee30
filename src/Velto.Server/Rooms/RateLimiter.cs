namespace Velto.Server.Rooms;

/// <summary>A token bucket: <c>perSecond</c> messages (or calls) on average, up to <c>burst</c> at once.</summary>
internal sealed class RateLimiter(int perSecond, int burst)
{
    private double _tokens = burst;
    private double _last;

    public bool TryTake(double now, int count = 1)
    {
        _tokens = Math.Min(burst, _tokens + (now - _last) * perSecond);
        _last = now;
        if (_tokens < count) return false;
        _tokens -= count;
        return true;
    }
}
