using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>What a first touch reports: the object hit (its rigidbody's, else the collider's own) and the collider's own object.</summary>
public sealed class Collision
{
    public required SceneObject Object { get; init; }
    public required SceneObject ColliderObject { get; init; }
}
