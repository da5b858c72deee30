namespace Velto.Server.Cluster;

/// <summary>A room name across the cluster: which node hosts the room of that name, if any does.</summary>
public interface IRoomLocation : IGrainWithStringKey
{
    /// <summary>The hosting node, or null when no live node hosts the room.</summary>
    Task<RoomNode?> Where();

    /// <summary>The hosting node; a room that is nowhere is placed on the least loaded node (or <paramref name="asking"/> when none reported).</summary>
    Task<RoomNode> Place(RoomNode asking);

    /// <summary>The room ended on <paramref name="node"/>.</summary>
    Task Release(RoomNode node);
}
