using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The hit collider's own object (its tag, layer and components tell targets apart).</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigidbody the hit collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
