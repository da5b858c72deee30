using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The full extents before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(1f);

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var size = Vector3.Max(_size * scale, new Vector3(MinExtent));
        ((BoxShape)shape).Size = size.ToJitter();
        HalfThickness = 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
    }
}
