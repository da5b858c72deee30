using Velto.Server.Http;

namespace Velto.Server.Cluster;

/// <summary>The cluster's shared throttle buckets: one grain per key.</summary>
public sealed class ClusterThrottle(NodeSilo silo) : IClusterThrottle
{
    public async Task<TimeSpan?> TryTakeAsync(string key, double perMinute, int burst)
    {
        var wait = await silo.Grains.GetGrain<IThrottleBucket>(key).Take(perMinute, burst);
        return wait > 0 ? TimeSpan.FromSeconds(wait) : null;
    }
}
