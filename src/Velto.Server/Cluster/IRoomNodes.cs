namespace Velto.Server.Cluster;

/// <summary>The cluster's rooms servers and their loads, which each node reports every second.</summary>
public interface IRoomNodes : IGrainWithIntegerKey
{
    Task Report(RoomNode node, int players);

    /// <summary>The live node with the fewest players, or null before any has reported.</summary>
    Task<RoomNode?> LeastLoaded();
}
