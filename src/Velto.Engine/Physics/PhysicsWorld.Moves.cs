using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

// Moves between steps: a ray cast places again only the bodies and colliders whose objects moved since the
// last placing, in the order a whole sync places them, so each ray meets the world a whole sync would make.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _movedBodies = new();
    private readonly List<Collider> _movedColliders = new();
    private bool _movedInOrder = true;

    // The body whose pose the step is writing back: its own parts are placed already and wait for nothing.
    private PhysicsBody? _placing;

    private static readonly Comparison<Rigidbody> BodyArrival = static (a, b) => a.WorldOrder.CompareTo(b.WorldOrder);
    private static readonly Comparison<Collider> ColliderArrival = static (a, b) => a.WorldOrder.CompareTo(b.WorldOrder);

    /// <summary>An object carrying rigidbodies or colliders of this world moved (its own transform or an ancestor's).</summary>
    internal void Moved(SceneObject obj)
    {
        if (_placing is not null && _placing.Owner!.Object == obj) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { MoveQueued: false, WorldOrder: >= 0 } c && (_placing is null || c.Body != _placing))
            {
                c.MoveQueued = true;
                if (_movedColliders.Count > 0 && _movedColliders[^1].WorldOrder > c.WorldOrder) _movedInOrder = false;
                _movedColliders.Add(c);
            }
            else if (components[i] is Rigidbody { MoveQueued: false, WorldOrder: >= 0 } rb && (_placing is null || rb.Body != _placing))
            {
                rb.MoveQueued = true;
                if (_movedBodies.Count > 0 && _movedBodies[^1].WorldOrder > rb.WorldOrder) _movedInOrder = false;
                _movedBodies.Add(rb);
            }
        }
    }

    /// <summary>Whether an object about to die carries, itself or below, a part of this world.</summary>
    internal static bool CarriesPhysics(Transform t)
    {
        if (t.PhysicsParts > 0) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (CarriesPhysics(t.GetChild(i))) return true;
        return false;
    }

    private bool HasMoves => _movedBodies.Count > 0 || _movedColliders.Count > 0;

    /// <summary>Places the moved bodies, then the moved colliders, each in order of arrival, as a whole sync would.</summary>
    private void SyncMoved()
    {
        if (!_movedInOrder)
        {
            _movedBodies.Sort(BodyArrival);
            _movedColliders.Sort(ColliderArrival);
        }
        for (var i = 0; i < _movedBodies.Count; i++)
            if (_movedBodies[i].WorldOrder >= 0) SyncRigidbody(_movedBodies[i]);
        for (var i = 0; i < _movedColliders.Count; i++)
            if (_movedColliders[i].WorldOrder >= 0) SyncCollider(_movedColliders[i]);
        for (var i = 0; i < _movedBodies.Count; i++)
            if (_movedBodies[i].Body is { MassDirty: true } body) body.UpdateMass();
        for (var i = 0; i < _movedColliders.Count; i++)
            if (_movedColliders[i].Body is { MassDirty: true } body) body.UpdateMass();
        ClearMoves();
    }

    private void ClearMoves()
    {
        foreach (var rb in _movedBodies) rb.MoveQueued = false;
        foreach (var c in _movedColliders) c.MoveQueued = false;
        _movedBodies.Clear();
        _movedColliders.Clear();
        _movedInOrder = true;
    }

    /// <summary>Drops from the lists what the step itself moved: those bodies and colliders are placed already.</summary>
    private void KeepUnplacedMoves()
    {
        var kept = 0;
        for (var i = 0; i < _movedBodies.Count; i++)
        {
            var rb = _movedBodies[i];
            if (rb.Transform.Version != rb.SyncedVersion) _movedBodies[kept++] = rb;
            else rb.MoveQueued = false;
        }
        _movedBodies.RemoveRange(kept, _movedBodies.Count - kept);
        kept = 0;
        for (var i = 0; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            if (c.Transform.Version != c.SyncedVersion) _movedColliders[kept++] = c;
            else c.MoveQueued = false;
        }
        _movedColliders.RemoveRange(kept, _movedColliders.Count - kept);
    }
}
