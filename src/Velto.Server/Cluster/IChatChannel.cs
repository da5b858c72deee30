namespace Velto.Server.Cluster;

/// <summary>
/// A chat channel across the cluster, keyed by its name: the nodes with subscribers on it and its last
/// lines. Every line goes through it, so all nodes see a channel's lines in one order.
/// </summary>
public interface IChatChannel : IGrainWithStringKey
{
    /// <summary>Adds the node to the channel's fan-out; answers the kept history, oldest first.</summary>
    Task<ChatLine[]> Subscribe(IChatNode node);

    /// <summary>
    /// Keeps the node in the fan-out. A node the channel did not have (it came back on another node, or it
    /// took the node off) is added again and answered the kept lines after <paramref name="lastSeq"/>.
    /// </summary>
    Task<ChatLine[]> Renew(IChatNode node, long lastSeq);

    Task Unsubscribe(IChatNode node);

    /// <summary>Numbers and keeps the lines and hands them to every subscribed node before the next lines are taken.</summary>
    Task Publish(ChatPost[] posts);
}
