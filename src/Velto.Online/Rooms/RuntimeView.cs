namespace Velto.Online.Rooms;

/// <summary>
/// A view added at run time to a scene object that every device builds itself. The room announces
/// only the id and its owner; the game learns which of its scene objects carries the id from the
/// owner, through a buffered call on a view the others know already.
/// </summary>
public sealed class RuntimeView
{
    private readonly RoomsClient _client;

    internal RuntimeView(RoomsClient client, int viewId, int ownerActorNumber)
    {
        _client = client;
        ViewId = viewId;
        OwnerActorNumber = ownerActorNumber;
    }

    public int ViewId { get; }

    /// <summary>The owning player's actor number, or 0 for a room view.</summary>
    public int OwnerActorNumber { get; }

    /// <summary>Owned by the room and controlled by whoever is master client.</summary>
    public bool IsRoomView => OwnerActorNumber == 0;

    /// <summary>This device controls the view: it owns it, or it is master and the view is the room's.</summary>
    public bool IsMine => _client.Controls(OwnerActorNumber);

    /// <summary>The player who controls the view: its owner, or the master client for a room view.</summary>
    public Player? Controller => _client.ControllerOf(OwnerActorNumber);

    public override string ToString() => $"view #{ViewId}";
}
