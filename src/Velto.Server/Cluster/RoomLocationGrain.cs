namespace Velto.Server.Cluster;

/// <summary>
/// One room name. Held in memory only: a node that is lost takes its rooms with it, so a host the membership
/// no longer counts as active hosts nothing, and the name is free for a new room.
/// </summary>
internal sealed class RoomLocationGrain(IClusterMembershipService membership, IGrainFactory grains) : Grain, IRoomLocation
{
    private RoomNode? _host;

    public Task<RoomNode?> Where() => Task.FromResult(Live(_host));

    public async Task<RoomNode> Place(RoomNode asking)
    {
        if (Live(_host) is { } host) return host;
        _host = await grains.GetGrain<IRoomNodes>(0).LeastLoaded() ?? asking;
        return _host;
    }

    public Task Release(RoomNode node)
    {
        if (_host?.Silo == node.Silo) _host = null;
        return Task.CompletedTask;
    }

    private RoomNode? Live(RoomNode? node) =>
        node is not null && membership.CurrentSnapshot.GetSiloStatus(node.Silo) == SiloStatus.Active ? node : null;
}
