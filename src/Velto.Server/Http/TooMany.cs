using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>A 429 or 503 refusal that says, in Retry-After, when to come back.</summary>
public static class TooMany
{
    /// <summary>429 Too Many Requests.</summary>
    public static IResult Answer(TimeSpan retryAfter, string reason) => Later(StatusCodes.Status429TooManyRequests, retryAfter, reason);

    /// <summary>503 Service Unavailable: the server, not this client, is too busy.</summary>
    public static IResult Busy(TimeSpan retryAfter, string reason) => Later(StatusCodes.Status503ServiceUnavailable, retryAfter, reason);

    /// <summary>Whole seconds, at least 1, as Retry-After counts.</summary>
    public static long Seconds(TimeSpan wait) => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));

    private static IResult Later(int status, TimeSpan retryAfter, string reason) => new WithRetryAfter(ApiError.Of(status, reason), Seconds(retryAfter));

    private sealed class WithRetryAfter(IResult inner, long seconds) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(context);
        }
    }
}
