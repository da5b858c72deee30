namespace Velto.Server.Cluster;

/// <summary>
/// A per-address limit as one node of several holds it: the limit divided over the live nodes (rounded up),
/// so an address that spreads its connections over every node holds about the limit in all.
/// </summary>
public static class NodeShare
{
    public static int Of(int limit, int nodes) => nodes <= 1 ? limit : Math.Max(1, (limit + nodes - 1) / nodes);

    /// <summary>The words of a refusal at the share: the share, and the whole limit when it is divided.</summary>
    public static string Told(int share, int limit, int nodes) =>
        nodes <= 1 ? share.ToString() : $"{share} (this node's share of {limit} over the cluster's {nodes} nodes)";
}
