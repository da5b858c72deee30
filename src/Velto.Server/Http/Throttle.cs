using System.Collections.Concurrent;

namespace Velto.Server.Http;

/// <summary>
/// Token buckets by key (an address, an account name): each key may take <c>perMinute</c> tries a
/// minute on average, <c>burst</c> at once. A bucket untouched for the time it takes to fill is as good
/// as new, so the book keeps two generations of that length and lets the older one go whole: forgetting
/// costs the same however many keys it holds.
/// </summary>
public sealed class Throttle
{
    private readonly double _perMinute;
    private readonly int _burst;
    private readonly TimeProvider _clock;
    private readonly double _generationMinutes;
    private readonly object _turn = new();
    private ConcurrentDictionary<string, TokenBucket> _current = new(), _previous = new();
    private double _generationStart;

    public Throttle(double perMinute, int burst, TimeProvider clock)
    {
        _perMinute = perMinute;
        _burst = burst;
        _clock = clock;
        _generationMinutes = burst / perMinute;
        _generationStart = Minutes();
    }

    /// <summary>Whether the key may try now; when not, how long until it may.</summary>
    public bool TryTake(string key, out TimeSpan retryAfter)
    {
        var now = Minutes();
        Turn(now);
        var bucket = Find(key, now);
        lock (bucket)
        {
            var taken = bucket.TryTake(now, _perMinute, _burst, out var wait);
            retryAfter = TimeSpan.FromMinutes(wait);
            return taken;
        }
    }

    /// <summary>Keys the book holds now, kept or not yet let go.</summary>
    public int Count => _current.Count + _previous.Count;

    private double Minutes() => _clock.GetUtcNow().ToUnixTimeMilliseconds() / 60_000.0;

    private void Turn(double now)
    {
        if (now - _generationStart < _generationMinutes) return;
        lock (_turn)
        {
            if (now - _generationStart < _generationMinutes) return;
            // After two generations of quiet even the newer one is all full buckets.
            _previous = now - _generationStart < 2 * _generationMinutes ? _current : new();
            _current = new();
            _generationStart = now;
        }
    }

    private TokenBucket Find(string key, double now)
    {
        if (_current.TryGetValue(key, out var bucket)) return bucket;
        lock (_turn)
        {
            if (_current.TryGetValue(key, out bucket)) return bucket;
            if (!_previous.TryRemove(key, out bucket)) bucket = new TokenBucket(_burst, now);
            _current[key] = bucket;
            return bucket;
        }
    }

}
