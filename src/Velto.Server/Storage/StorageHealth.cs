using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Velto.Server.Storage;

/// <summary>
/// Whether storage can take a write now: a small write of its own on each health check, and whether a
/// request's write failed (within the last half minute) since the last one that succeeded; a probe can
/// pass where a real write would not (SQLite reuses its log's space on a full disk). A change of state
/// is logged once, never a line per failed request.
/// </summary>
public sealed class StorageHealth(IServerStore store, ILogger? log)
{
    private static readonly TimeSpan RecentFailure = TimeSpan.FromSeconds(30);
    private readonly object _lock = new();
    private (DateTimeOffset At, string Reason)? _lastFailure;
    private DateTimeOffset _lastSuccess;
    private string? _reported;

    /// <summary>Notes a write a request could not make.</summary>
    public void Failed(DbException e)
    {
        lock (_lock) _lastFailure = (DateTimeOffset.UtcNow, e.Message);
        Report(e.Message);
    }

    /// <summary>Notes a request that changed something and was answered with success.</summary>
    public void Succeeded()
    {
        lock (_lock) _lastSuccess = DateTimeOffset.UtcNow;
    }

    /// <summary>Null when storage takes writes, else why it does not.</summary>
    public async Task<string?> ProblemAsync()
    {
        string? problem;
        try
        {
            await store.ProbeWriteAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            lock (_lock)
                problem = _lastFailure is { } f && f.At > _lastSuccess && DateTimeOffset.UtcNow - f.At < RecentFailure ? f.Reason : null;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException)
        {
            problem = e.Message;
        }
        Report(problem);
        return problem;
    }

    private void Report(string? problem)
    {
        lock (_lock)
        {
            if (problem == _reported) return;
            _reported = problem;
        }
        if (problem is null) log?.LogInformation("Storage takes writes again");
        else log?.LogWarning("Storage cannot take writes: {Reason}", problem);
    }
}
