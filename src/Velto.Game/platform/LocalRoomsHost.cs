using System.Net;
using Velto.Engine.Platform;
using Velto.Online.Rooms;

namespace Velto.Game.platform;

/// <summary>
/// Starts this machine's server when the game's server is this machine and nothing answers there, so a
/// new player can play online with nobody else's server. The game starts it as a process of its own
/// that outlives the game; a test may start one in its own process.
/// </summary>
internal sealed class LocalRoomsHost : IDisposable
{
    private readonly Func<RoomsClientSettings, IDisposable>? _start;
    private readonly Log _log;
    private IDisposable? _running;

    /// <param name="start">Starts a server for these settings; throws <see cref="InvalidOperationException"/> with the line to log when one answers already or the port is taken.</param>
    public LocalRoomsHost(Func<RoomsClientSettings, IDisposable>? start, Log log)
    {
        _start = start;
        _log = log;
    }

    /// <summary>Before a connect: starts the server here unless it runs already, the host is elsewhere, or the port is taken.</summary>
    public void EnsureFor(RoomsClientSettings settings)
    {
        if (_start is null || _running is not null || !IsThisMachine(settings.Host)) return;
        try
        {
            _running = _start(settings);
            _log.Info($"No server answered on {settings.Host}; started one with rooms on UDP port {settings.Port}.");
        }
        catch (InvalidOperationException e)
        {
            // Whatever holds the port is asked, and a refusal comes back as a disconnection the screens tell.
            _log.Info(e.Message);
        }
    }

    /// <summary>
    /// One server for every host that asks (the rooms service and the online clients): the first call
    /// starts it, later ones are handed a handle that leaves it running.
    /// </summary>
    public static Func<RoomsClientSettings, IDisposable>? Shared(Func<RoomsClientSettings, IDisposable>? start)
    {
        if (start is null) return null;
        IDisposable? started = null;
        return settings => started is null ? started = start(settings) : new StartedElsewhere();
    }

    public void Dispose()
    {
        _running?.Dispose();
        _running = null;
    }

    private static bool IsThisMachine(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || host.Equals(Environment.MachineName, StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    private sealed class StartedElsewhere : IDisposable
    {
        public void Dispose() { }
    }
}
