using System.Numerics;

namespace Velto.Server.Rooms;

/// <summary>A networked object of a room: its template, owner (0 for the room) and last pose.</summary>
internal sealed class ServerObject(int viewId, string templatePath, int ownerActor, Vector3 position, Quaternion rotation)
{
    public int ViewId { get; } = viewId;
    public string TemplatePath { get; } = templatePath;
    public int OwnerActor { get; } = ownerActor;
    public Vector3 Position { get; set; } = position;
    public Quaternion Rotation { get; set; } = rotation;
}
