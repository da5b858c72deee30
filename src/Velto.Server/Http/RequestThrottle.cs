using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>
/// A <see cref="Throttle"/> that answers a refused try with a 429 naming what was too many, and when to come
/// back. On a node of a cluster the buckets are the cluster's, so a client cannot multiply its tries by
/// spreading them over the nodes; while they cannot be reached, this node counts alone.
/// </summary>
public sealed class RequestThrottle(double perMinute, int burst, TimeProvider clock, string what, IClusterThrottle? cluster = null)
{
    private readonly Throttle _throttle = new(perMinute, burst, clock);

    /// <summary>The refusal for the key, or null when it may go ahead.</summary>
    public async Task<IResult?> CheckAsync(string key) =>
        await WaitFor(key) is { } wait
            ? TooMany.Answer(wait, $"Too many {what}; try again in {TooMany.Seconds(wait)} seconds.")
            : null;

    /// <summary>The refusal for the request's address, or null when it may go ahead.</summary>
    public Task<IResult?> CheckAddressAsync(HttpContext http) => CheckAsync(AddressOf(http));

    public static string AddressOf(HttpContext http) => ClientAddress.Of(http.Connection.RemoteIpAddress).ToString();

    private async Task<TimeSpan?> WaitFor(string key)
    {
        if (cluster is not null)
        {
            try
            {
                // The throttle's own words name its buckets apart from every other throttle's.
                return await cluster.TryTakeAsync(what + "\n" + key, perMinute, burst);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Counted here alone until the cluster answers again.
            }
        }
        return _throttle.TryTake(key, out var wait) ? null : wait;
    }
}
