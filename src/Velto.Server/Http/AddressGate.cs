/*
 * Counts a request in before the rest of the pipeline runs and out when it ends, and answers one
 * over the limit at once without running it.
 */
using Microsoft.AspNetCore.Http;

namespace Velto.Server.Http;

/// <summary>Bounds the requests one address has in progress, so one client cannot hold every worker.</summary>
public sealed class AddressGate(int maxPerAddress)
{
    private readonly AddressCounter _inFlight = new();

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var address = ClientAddress.Of(context.Connection.RemoteIpAddress);
        if (!_inFlight.TryEnter(address, maxPerAddress))
        {
            await TooMany.Answer(TimeSpan.FromSeconds(1),
                $"More than {maxPerAddress} requests at once from your address; wait for some to finish.").ExecuteAsync(context);
            return;
        }
        try
        {
            await next(context);
        }
        finally
        {
            // Runs even when a later step throws; a count left behind would lower the address's
            // allowance for good. A refused request never gets here, since TryEnter takes back its
            // own count.
            _inFlight.Leave(address);
        }
    }
}
