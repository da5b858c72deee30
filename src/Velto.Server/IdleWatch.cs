using Microsoft.Extensions.Logging;

namespace Velto.Server;

/// <summary>
/// Stops a server nobody uses: once it has had no rooms or chat connection for the idle time, it calls
/// its stop, once. Looks every second from a timer thread.
/// </summary>
public sealed class IdleWatch : IDisposable
{
    private readonly Func<int> _connections;
    private readonly TimeSpan _limit;
    private readonly Action _stop;
    private readonly ILogger? _log;
    private readonly TimeProvider _time;
    private readonly ITimer? _timer;
    private DateTimeOffset _lastBusy;
    private int _stopped;

    private IdleWatch(Func<int> connections, TimeSpan limit, Action stop, ILogger? log, TimeProvider time, TimeSpan period)
    {
        _connections = connections;
        _limit = limit;
        _stop = stop;
        _log = log;
        _time = time;
        _lastBusy = time.GetUtcNow();
        if (limit > TimeSpan.Zero) _timer = time.CreateTimer(_ => Look(), null, period, period);
    }

    /// <summary>Watches the host's connections; with no idle time set it watches nothing.</summary>
    public static IdleWatch Start(ServerHost host, IdleSettings settings, Action stop, ILogger? log = null) =>
        new(() => host.ConnectionCount, TimeSpan.FromSeconds(settings.StopAfterSeconds), stop, log, TimeProvider.System, TimeSpan.FromSeconds(1));

    public void Dispose() => _timer?.Dispose();

    private void Look()
    {
        var now = _time.GetUtcNow();
        if (_connections() > 0)
        {
            _lastBusy = now;
            return;
        }
        if (now - _lastBusy < _limit || Interlocked.Exchange(ref _stopped, 1) == 1) return;
        _log?.LogInformation("No connection for {Seconds} s: the server stops", _limit.TotalSeconds);
        _stop();
    }
}
