namespace Velto.Server.Rooms;

/// <summary>A token bucket: <c>perSecond</c> messages on average, up to <c>burst</c> at once.</summary>
internal sealed class RateLimiter(int perSecond, int burst)
{
    private double _tokens = burst;
    private double _last;

    public bool TryTake(double now)
    {
        _tokens = Math.Min(burst, _tokens + (now - _last) * perSecond);
        _last = now;
        if (_tokens < 1) return false;
        _tokens--;
        return true;
    }
}
