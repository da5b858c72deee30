using Microsoft.Extensions.Logging;
using Velto.Server.Rooms;

namespace Velto.Server.Cluster;

/// <summary>
/// This node's rooms server in the cluster: it asks a room name's grain where the room lives, placing a new one
/// on the least loaded node, and reports its own load every second.
/// </summary>
public sealed class RoomsPlacement : IRoomPlacement, IDisposable
{
    private static readonly TimeSpan ReportEvery = TimeSpan.FromSeconds(1);

    private readonly NodeSilo _silo;
    private readonly Func<int> _players;
    private readonly ILogger? _log;
    private readonly Task<RoomNode> _self;
    private readonly Timer _reports;

    /// <param name="host">Where players reach this node's rooms server.</param>
    /// <param name="players">This node's rooms connections now, read from the timer's thread.</param>
    public RoomsPlacement(NodeSilo silo, string host, int port, Func<int> players, ILogger? log)
    {
        _silo = silo;
        _players = players;
        _log = log;
        _self = Self(silo, host, port);
        _reports = new Timer(_ => _ = Report(), null, TimeSpan.Zero, ReportEvery);
    }

    public async Task<RoomAddress?> Locate(string name, bool create)
    {
        try
        {
            var self = await _self;
            var location = _silo.Grains.GetGrain<IRoomLocation>(name);
            var host = create ? await location.Place(self) : await location.Where();
            return host is null || host.Silo == self.Silo ? null : new RoomAddress(host.Host, host.Port);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The room is looked for here alone: a join finds nothing, a creation makes it here.
            _log?.LogWarning("Could not learn where room {Room} lives: {Error}", name, e.Message);
            return null;
        }
    }

    public void Released(string name) => _ = Release(name);

    public void Dispose() => _reports.Dispose();

    private static async Task<RoomNode> Self(NodeSilo silo, string host, int port)
    {
        await silo.Ready;
        return new RoomNode(silo.Address, host, port);
    }

    private async Task Release(string name)
    {
        try
        {
            await _silo.Grains.GetGrain<IRoomLocation>(name).Release(await _self);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.LogWarning("Could not free room name {Room} in the cluster: {Error}", name, e.Message);
        }
    }

    private async Task Report()
    {
        try
        {
            await _silo.Grains.GetGrain<IRoomNodes>(0).Report(await _self, _players());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log?.LogDebug("Could not report this node's load: {Error}", e.Message);
        }
    }
}
