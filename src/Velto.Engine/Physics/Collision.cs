using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>What a first touch tells one side about the other side of the contact.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, ContactPoint contact, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = collider.AttachedRigidbody;
        Contacts = [contact];
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The contacted object: the one whose rigidbody was hit, else the collider's own object.</summary>
    public SceneObject Object => Rigidbody?.Object ?? Collider.Object;

    /// <summary>The object that carries the exact collider touched.</summary>
    public SceneObject ColliderObject => Collider.Object;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigidbody, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The contact points, first the deepest; normals point toward the receiver.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>The receiver's velocity relative to the other side at the moment of touch.</summary>
    public Vector3 RelativeVelocity { get; }
}
