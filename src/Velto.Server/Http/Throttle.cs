using System.Collections.Concurrent;

namespace Velto.Server.Http;

/// <summary>
/// Token buckets by key (an address, an account name): each key may take <c>perMinute</c> tries a
/// minute on average, <c>burst</c> at once. Full buckets are forgotten now and then.
/// </summary>
public sealed class Throttle(int perMinute, int burst, TimeProvider clock)
{
    private const int ForgetAbove = 10_000;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();

    /// <summary>Whether the key may try now; when not, how long until it may.</summary>
    public bool TryTake(string key, out TimeSpan retryAfter)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds() / 60_000.0;
        if (_buckets.Count > ForgetAbove) Forget(now);
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket(burst, now));
        lock (bucket)
        {
            bucket.Tokens = Math.Min(burst, bucket.Tokens + (now - bucket.Last) * perMinute);
            bucket.Last = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens--;
                retryAfter = TimeSpan.Zero;
                return true;
            }
            retryAfter = TimeSpan.FromMinutes((1 - bucket.Tokens) / perMinute);
            return false;
        }
    }

    private void Forget(double now)
    {
        foreach (var (key, b) in _buckets)
            if (b.Tokens + (now - b.Last) * perMinute >= burst) _buckets.TryRemove(key, out _);
    }

    private sealed class Bucket(double tokens, double last)
    {
        public double Tokens = tokens;
        public double Last = last;
    }
}
