using Microsoft.Extensions.Logging;

namespace Velto.Server.Net;

/// <summary>
/// The thread a UDP service runs on: one round, a millisecond's rest, again until stopped. A round that
/// throws is logged and the next one runs, so a fault of ours does not take every connection down.
/// </summary>
internal sealed class ServerLoop(string name, ILogger log)
{
    private Thread? _thread;
    private volatile bool _stopping;

    public bool IsRunning => _thread is not null;

    /// <param name="round">One pass over the network's events.</param>
    /// <param name="stopped">Runs on the thread once the loop ends.</param>
    public void Start(Action round, Action stopped)
    {
        if (_thread is not null) throw new InvalidOperationException($"The {name} is running already.");
        _stopping = false;
        _thread = new Thread(() =>
        {
            while (!_stopping)
            {
                try
                {
                    round();
                }
                catch (Exception e)
                {
                    log.LogError(e, "A round of the {Name} failed", name);
                }
                Thread.Sleep(1);
            }
            stopped();
        }) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Ends the loop and waits for its thread; false when it was not running.</summary>
    public bool Stop()
    {
        if (_thread is null) return false;
        _stopping = true;
        _thread.Join();
        _thread = null;
        return true;
    }
}
