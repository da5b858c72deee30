using Velto.Server.Http;

namespace Velto.Server.Cluster;

/// <summary>
/// A key's token bucket, held in memory by whichever node hosts it. It stays while it is not full: let go
/// early, it would come back full and give its key more tries. A lost node's buckets come back full.
/// </summary>
internal sealed class ThrottleBucketGrain : Grain, IThrottleBucket
{
    private TokenBucket? _bucket;

    public Task<double> Take(double perMinute, int burst)
    {
        var now = DateTime.UtcNow.Ticks / (double)TimeSpan.TicksPerMinute;
        _bucket ??= new TokenBucket(burst, now);
        var taken = _bucket.TryTake(now, perMinute, burst, out var wait);
        DelayDeactivation(TimeSpan.FromMinutes((burst - _bucket.Tokens) / perMinute) + TimeSpan.FromSeconds(1));
        return Task.FromResult(taken ? 0 : wait * 60);
    }
}
