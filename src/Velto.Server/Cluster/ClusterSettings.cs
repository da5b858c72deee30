namespace Velto.Server.Cluster;

/// <summary>How this server process takes part in the cluster of server nodes.</summary>
public sealed record ClusterSettings
{
    /// <summary>
    /// "localhost" (the default: this process is the whole cluster, membership in memory) or "postgres":
    /// membership in the PostgreSQL database of <see cref="ConnectionString"/>, shared by every node.
    /// </summary>
    public string Membership { get; init; } = "localhost";

    /// <summary>The membership database; null takes Storage:ConnectionString.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>Nodes with the same id form one cluster.</summary>
    public string ClusterId { get; init; } = "velto";

    /// <summary>TCP port the node talks to its peers on; 0 takes any free one.</summary>
    public int SiloPort { get; init; }

    /// <summary>The address the peers reach this node at.</summary>
    public string AdvertisedAddress { get; init; } = "127.0.0.1";

    /// <summary>The host name or address players reach this node's UDP services at (rooms, chat).</summary>
    public string PublicHost { get; init; } = "127.0.0.1";

    /// <summary>This node's name in logs and /health; null takes the host name and silo port.</summary>
    public string? NodeName { get; init; }

    public bool IsLocal => Membership == "localhost";
}
