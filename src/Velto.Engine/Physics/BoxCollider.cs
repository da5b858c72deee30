using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> along the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Change(ref _size, value);
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(1f);

    internal override void Resize(RigidBodyShape shape, Vector3 scale) =>
        ((BoxShape)shape).Size = Vector3.Max(_size * scale, new Vector3(1e-4f)).ToJitter();
}
