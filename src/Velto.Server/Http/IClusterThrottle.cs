namespace Velto.Server.Http;

/// <summary>Token buckets the nodes of a cluster share: a key's tries count the same whichever node they come to.</summary>
public interface IClusterThrottle
{
    /// <summary>Takes a try for the key; null when it may go ahead, otherwise how long until it may.</summary>
    Task<TimeSpan?> TryTakeAsync(string key, double perMinute, int burst);
}
