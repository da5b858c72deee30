namespace Velto.Server.Rooms;

/// <summary>Where rooms live when this server is one node of several; without it every room is here.</summary>
public interface IRoomPlacement
{
    /// <summary>
    /// The node that hosts the named room, or null when it is (or is to be) this one. With
    /// <paramref name="create"/> a room that is nowhere is placed, on the least loaded node.
    /// </summary>
    Task<RoomAddress?> Locate(string name, bool create);

    /// <summary>The room ended here: another node may host one of its name.</summary>
    void Released(string name);
}
