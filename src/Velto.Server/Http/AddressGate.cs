/*
 * Middleware that counts requests under way per remote address and answers 429 above the limit.
 * Each arrival raises the count and must be matched by exactly one Leave, on refusal or in the
 * finally block.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>Bounds the requests one address has in progress, so one client cannot hold every worker.</summary>
public sealed class AddressGate(int maxPerAddress)
{
    private readonly ConcurrentDictionary<IPAddress, int> _inFlight = new();

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        // The count includes this request: with a limit of 64, the 65th sees 65 and is turned
        // away.
        if (_inFlight.AddOrUpdate(address, 1, (_, n) => n + 1) > maxPerAddress)
        {
            Leave(address);
            await ApiError.Of(StatusCodes.Status429TooManyRequests,
                $"More than {maxPerAddress} requests at once from your address; wait for some to finish.").ExecuteAsync(context);
            return;
        }
        try
        {
            await next(context);
        }
        finally
        {
            Leave(address);
        }
    }

    private void Leave(IPAddress address)
    {
        // Removes the entry only if it still holds 0, so a request arriving in between keeps its
        // count.
        if (_inFlight.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
            _inFlight.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }
}
