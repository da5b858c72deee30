using System.Runtime.InteropServices;

namespace Velto.Server;

/// <summary>
/// SIGTERM (a service manager's stop, a container's stop) and SIGINT (Ctrl+C) as one wait, so the
/// server's program, and a game that runs the server as a child, stop it the same clean way.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly ManualResetEventSlim _stopped = new();
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Blocks until a stop signal arrives, or <see cref="Stop"/> is called.</summary>
    public void Wait() => _stopped.Wait();

    /// <summary>Stops as a signal would, for a stop the server decides itself (its idle time ran out).</summary>
    public void Stop() => _stopped.Set();

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _stopped.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The runtime's own handling would end the process before the services have closed.
        context.Cancel = true;
        _stopped.Set();
    }
}
