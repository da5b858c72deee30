using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

/// <summary>
/// Decides which shape pairs the world turns into contacts: none with a trigger (triggers are tested on their
/// own after the step) and none the layers forbid.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (PhysicsBody.ColliderOf(a) is not { } ca || PhysicsBody.ColliderOf(b) is not { } cb) return false;
        return !ca.IsTrigger && !cb.IsTrigger && PhysicsWorld.LayersCollide(ca.Object.Layer, cb.Object.Layer);
    }
}
