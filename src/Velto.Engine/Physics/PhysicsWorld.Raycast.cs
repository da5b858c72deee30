using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Velto.Engine.Physics;

// Ray casts against the colliders where they are now: what game code moved or made since the last step is
// put in place first (once, until something moves again).
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>. Triggers, switched-off colliders and a collider the ray starts in are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || _world.IsDisposed) return false;
        if (_structureDirty) SyncTransforms();
        else if (HasMoves) SyncMoved();
        _rayMask = layerMask;
        var unit = direction / length;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found) return false;
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, PhysicsBody.ColliderOf((RigidBodyShape)proxy!)!);
        return true;
    }

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && PhysicsBody.ColliderOf(s) is { } c
        && !c.IsTrigger && c.Enabled && c.IsAlive && (_rayMask & (1 << c.Object.Layer)) != 0;

    // A ray that starts inside a shape does not hit it: a ship's own beam starts within its collider.
    private static bool HitsFromOutside(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
