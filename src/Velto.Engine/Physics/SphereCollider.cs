using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

/// <summary>A ball; under a non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape() => new SphereShape(AtLeastTiny(_radius));

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var radius = AtLeastTiny(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        ((SphereShape)shape).Radius = radius;
        HalfThickness = radius;
    }
}
