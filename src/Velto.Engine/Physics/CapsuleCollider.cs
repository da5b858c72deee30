using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

/// <summary>A capsule along the object's y axis; <see cref="Height"/> is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The radius of the caps and the body before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, value);
    }

    /// <summary>The length from cap tip to cap tip before the object's scale.</summary>
    public float Height
    {
        get => _height;
        set => Change(ref _height, value);
    }

    internal override RigidBodyShape CreateShape() => new CapsuleShape(AtLeastTiny(_radius), 1f);

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        var radius = AtLeastTiny(_radius * MathF.Max(scale.X, scale.Z));
        capsule.Radius = radius;
        capsule.Length = AtLeastTiny(_height * scale.Y - 2f * radius);
        HalfThickness = radius;
    }
}
