namespace Velto.Server.Cluster;

/// <summary>A node's chat server as the channels see it: where their lines are handed.</summary>
public interface IChatNode : IGrainObserver
{
    /// <summary>The channel's next lines, in its order.</summary>
    Task Deliver(string channel, ChatLine[] lines);
}
