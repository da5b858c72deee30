using Microsoft.Extensions.Logging;

namespace Velto.Server.Storage;

/// <summary>
/// Removes expired tokens now and then while the server runs, so a long-running server's token table
/// holds only live ones. A failed sweep is logged once until one succeeds again.
/// </summary>
public sealed class TokenSweeper : IDisposable
{
    private readonly IServerStore _store;
    private readonly ILogger? _log;
    private readonly Timer _timer;
    private int _sweeping;
    private bool _failing;

    public TokenSweeper(IServerStore store, TimeSpan every, ILogger? log)
    {
        _store = store;
        _log = log;
        _timer = new Timer(_ => Sweep(), null, every, every);
    }

    public void Dispose()
    {
        using var done = new ManualResetEvent(false);
        // Waits for a sweep in progress, so the store is not closed under it.
        if (_timer.Dispose(done)) done.WaitOne();
    }

    // Synchronous on the timer's thread, so disposing waits for it to finish.
    private void Sweep()
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 1) return;
        try
        {
            _store.ForgetExpiredTokensAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
            _failing = false;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            if (!_failing) _log?.LogWarning("Expired tokens could not be removed: {Reason}", e.Message);
            _failing = true;
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }
}
