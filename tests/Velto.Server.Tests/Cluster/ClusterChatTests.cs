/*
 * Starts a cluster of three server nodes with one chat client on each and publishes three lines
 * through the first. The lines must reach the other two nodes in order, and a newcomer on any node
 * must be given the same history.
 */
using Velto.Server.Tests.Services;
using Velto.Server.Tests.Storage;

namespace Velto.Server.Tests.Cluster;

[Collection(ServicesCollection.Name)]
public sealed class ClusterChatTests
{
    /// <summary>
    /// Each line shows the channel, the name, and the two numbers passed to Subscribed.
    /// </summary>
    private static readonly string[] Talk = ["9 ann [9-1]: one", "9 ann [9-1]: two", "9 ann [9-1]: three"];

    [PostgresFact]
    public void ALineFromOneNode_ReachesSubscribersOnTheOthers_InOrder_AndIsInEachNodesHistory()
    {
        using var cluster = ServerCluster.Start(3);
        var (ann, _) = cluster.Subscribed(0, "ann", 9, 1);
        var (_, bob) = cluster.Subscribed(1, "bob", 9, 2);
        var (_, cat) = cluster.Subscribed(2, "cat", 9, 3);

        foreach (var text in new[] { "one", "two", "three" }) ann.PublishMessage("9", text);
        cluster.PumpUntil(() => bob.Lines.Count == 3 && cat.Lines.Count == 3, "the lines on the other nodes");

        Assert.Equal(Talk, bob.Lines);
        Assert.Equal(Talk, cat.Lines);
        for (var node = 0; node < 3; node++)
        {
            // Numbers 10 to 12 keep the newcomers apart from ann, bob and cat.
            var (_, late) = cluster.Subscribed(node, "late" + node, 9, 10 + node);
            cluster.PumpUntil(() => late.Lines.Count == 3, $"the history on node {node}");
            Assert.Equal(Talk, late.Lines);
        }
    }
}
