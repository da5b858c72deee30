using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velto.Bench;

/// <summary>What the bare-Jitter2 floors share: a world like ours (no gravity of Jitter's, no damping) and copies of shapes.</summary>
internal static class JitterCopy
{
    public static World NewWorld(JVector gravity) => new() { Gravity = gravity };

    public static RigidBody Body(World world, RigidBodyShape shape, JVector position, JQuaternion orientation, MotionType motion)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.Orientation = orientation;
        body.Damping = (0f, 0f);
        body.MotionType = motion;
        return body;
    }

    /// <summary>A new shape of the same kind and size (a shape belongs to one body of one world).</summary>
    public static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        SphereShape s => new SphereShape(s.Radius),
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"No copy for a {shape.GetType().Name}."),
    };

    /// <summary>A ray of the given length against every shape but one it starts in, as our ray casts are.</summary>
    public static bool Ray(World world, JVector origin, JVector direction, float length) =>
        world.DynamicTree.RayCast(origin, direction, length, AnyShape, FromOutside, out _, out _, out _);

    private static readonly DynamicTree.RayCastFilterPre AnyShape = static proxy => proxy is RigidBodyShape;
    private static readonly DynamicTree.RayCastFilterPost FromOutside = static result => result.Lambda > 0f;
}
