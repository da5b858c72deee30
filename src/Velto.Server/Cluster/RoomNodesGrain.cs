namespace Velto.Server.Cluster;

/// <summary>The nodes' loads, in memory: each node reports again within a second of this coming back elsewhere.</summary>
internal sealed class RoomNodesGrain(IClusterMembershipService membership) : Grain, IRoomNodes
{
    // A node silent this long is not offered new rooms.
    private static readonly TimeSpan Stale = TimeSpan.FromSeconds(5);

    private readonly Dictionary<SiloAddress, (RoomNode Node, int Players, DateTime At)> _loads = new();

    public Task Report(RoomNode node, int players)
    {
        _loads[node.Silo] = (node, players, DateTime.UtcNow);
        return Task.CompletedTask;
    }

    public Task<RoomNode?> LeastLoaded()
    {
        var fresh = DateTime.UtcNow - Stale;
        var snapshot = membership.CurrentSnapshot;
        RoomNode? best = null;
        var fewest = int.MaxValue;
        foreach (var (node, players, at) in _loads.Values)
            if (at >= fresh && snapshot.GetSiloStatus(node.Silo) == SiloStatus.Active && players < fewest)
                (best, fewest) = (node, players);
        return Task.FromResult(best);
    }
}
