using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>A <see cref="Throttle"/> that answers a refused try with a 429 naming what was too many, and when to come back.</summary>
public sealed class RequestThrottle(double perMinute, int burst, TimeProvider clock, string what)
{
    private readonly Throttle _throttle = new(perMinute, burst, clock);

    /// <summary>The refusal for the key, or null when it may go ahead.</summary>
    public IResult? Check(string key) =>
        _throttle.TryTake(key, out var wait)
            ? null
            : TooMany.Answer(wait, $"Too many {what}; try again in {TooMany.Seconds(wait)} seconds.");

    /// <summary>The refusal for the request's address, or null when it may go ahead.</summary>
    public IResult? CheckAddress(HttpContext http) => Check(AddressOf(http));

    public static string AddressOf(HttpContext http) => ClientAddress.Of(http.Connection.RemoteIpAddress).ToString();
}
