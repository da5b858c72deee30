using System.Numerics;

namespace Velto.Online.Rooms;

/// <summary>
/// One networked object of the room: it exists once on every device, made from the same template,
/// and its view id names it everywhere.
/// </summary>
public sealed class NetworkObject
{
    private readonly RoomsClient _client;

    internal NetworkObject(RoomsClient client, int viewId, string templatePath, int ownerActorNumber,
        Vector3 position, Quaternion rotation)
    {
        _client = client;
        ViewId = viewId;
        TemplatePath = templatePath;
        OwnerActorNumber = ownerActorNumber;
        Pose = new TransformInterpolator(position, rotation);
    }

    public int ViewId { get; }
    public string TemplatePath { get; }

    /// <summary>The owning player's actor number, or 0 for a room object.</summary>
    public int OwnerActorNumber { get; }

    /// <summary>Owned by the room and controlled by whoever is master client.</summary>
    public bool IsRoomObject => OwnerActorNumber == 0;

    /// <summary>This device controls the object: it owns it, or it is master and the object is the room's.</summary>
    public bool IsMine => _client.Controls(OwnerActorNumber);

    /// <summary>The player who controls the object: its owner, or the master client for a room object.</summary>
    public Player? Controller => _client.ControllerOf(OwnerActorNumber);

    /// <summary>Where the remote copy should be drawn; unused on the device that controls it.</summary>
    public TransformInterpolator Pose { get; }

    /// <summary>The smoothed pose at this moment of the client's clock.</summary>
    public (Vector3 Position, Quaternion Rotation) SamplePose() => Pose.Sample(_client.Time);

    public override string ToString() => $"{TemplatePath} #{ViewId}";
}
