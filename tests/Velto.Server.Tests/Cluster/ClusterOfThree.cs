namespace Velto.Server.Tests.Cluster;

/// <summary>One cluster of three nodes for a class's tests, started by the first that asks (none where PostgreSQL is missing).</summary>
public sealed class ClusterOfThree : IDisposable
{
    private readonly Lazy<ServerCluster> _cluster = new(() => ServerCluster.Start(3));

    public ServerCluster Cluster => _cluster.Value;

    public void Dispose()
    {
        if (_cluster.IsValueCreated) _cluster.Value.Dispose();
    }
}
