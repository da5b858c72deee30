using System.Data.Common;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velto.Server.Storage;

namespace Velto.Server.Http;

/// <summary>
/// The last stop for a request that failed inside the server: a write the storage refused answers 503
/// with {"error": …}, any other fault 500 with the same shape. Neither logs a line per request, so no
/// client decides how fast the log grows: storage says when its state changes, other faults at most
/// one a minute with the count of the rest.
/// </summary>
public sealed class FaultBarrier(StorageHealth storage, ILogger? log)
{
    private static readonly TimeSpan LogEvery = TimeSpan.FromMinutes(1);
    private readonly object _lock = new();
    private DateTimeOffset _lastLogged = DateTimeOffset.MinValue;
    private int _unlogged;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method) && context.Response.StatusCode < 400)
                storage.Succeeded();
        }
        catch (DbException e) when (!context.Response.HasStarted)
        {
            storage.Failed(e);
            await TooMany.Busy(TimeSpan.FromSeconds(5), "The server cannot store anything just now; nothing was changed. Try again later.")
                .ExecuteAsync(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            Note(e);
            await ApiError.Of(StatusCodes.Status500InternalServerError, "The server failed to answer this request.").ExecuteAsync(context);
        }
    }

    private void Note(Exception e)
    {
        int skipped;
        lock (_lock)
        {
            var now = DateTimeOffset.UtcNow;
            if (now - _lastLogged < LogEvery)
            {
                _unlogged++;
                return;
            }
            (skipped, _unlogged, _lastLogged) = (_unlogged, 0, now);
        }
        log?.LogError(e, "A request failed ({Skipped} more since the last one logged)", skipped);
    }
}
