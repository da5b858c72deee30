using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velto.Engine.Scene;
using SceneOrder = Velto.Engine.Scene.Scene;

namespace Velto.Engine.Physics;

// First touches and trigger entries: found after each step, delivered in creation order of the colliders.
public sealed partial class PhysicsWorld
{
    // Shapes this close count as touching: the solver stops bodies a hair apart.
    private const float TouchSlop = 0.01f;

    // A pair in touch stays so until its shapes part by more than this, so that a body resting against
    // another, whose contact Jitter drops and makes again, does not report a new touch each time.
    private const float ReleaseDistance = 0.05f;

    private Dictionary<ArbiterKey, (Collider A, Collider B)> _touching = new();
    private Dictionary<ArbiterKey, (Collider A, Collider B)> _touchingNext = new();
    private HashSet<(ulong Trigger, ulong Other)> _inside = new();
    private HashSet<(ulong Trigger, ulong Other)> _insideNext = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Entry> _entries = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // The triggers in the world, as the last whole sync found them: making or switching one marks the world
    // for a whole sync.
    private readonly List<Collider> _triggers = new();

    /// <summary>Calls OnCollisionEnter, then OnTriggerEnter, for what the last step found.</summary>
    internal void DeliverCallbacks()
    {
        if (_touches.Count > 1) _touches.Sort(TouchOrder);
        if (_entries.Count > 1) _entries.Sort(EntryOrder);
        try
        {
            for (var i = 0; i < _touches.Count; i++) Deliver(_touches[i]);
            for (var i = 0; i < _entries.Count; i++) Deliver(_entries[i]);
        }
        finally
        {
            // A hook that throws must not have the same reports delivered again after the next step.
            _touches.Clear();
            _entries.Clear();
        }
    }

    /// <summary>
    /// Pairs in contact that had not touched yet and now do. Only pairs with someone to hear them are
    /// followed: most contacts (debris, balls) have no behaviour on either side.
    /// </summary>
    private void FindTouches()
    {
        var contacts = _world.RawData.Contacts;
        foreach (ref var contact in contacts)
        {
            var key = contact.Key;
            if (_touching.TryGetValue(key, out var pair))
            {
                _touchingNext[key] = pair;
                continue;
            }
            if (!_byShape.TryGetValue(key.Key1, out var a) || !_byShape.TryGetValue(key.Key2, out var b)) continue;
            if (!(MayBeHeard(a) || MayBeHeard(b)) || !a.IsAlive || !b.IsAlive || !Touches(ref contact, a, b, out var point, out var normal)) continue;
            _touchingNext[key] = (a, b);
            _touches.Add(SceneOrder.Compare(a, b) <= 0
                ? new Touch(a, b, point, normal, a.Body!.StepVelocity - b.Body!.StepVelocity)
                : new Touch(b, a, point, -normal, b.Body!.StepVelocity - a.Body!.StepVelocity));
        }
        foreach (var (key, pair) in _touching)
            if (!_touchingNext.ContainsKey(key) && StillClose(pair.A, pair.B)) _touchingNext[key] = pair;
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
    }

    private static bool StillClose(Collider a, Collider b)
    {
        if (a.Body is not { } bodyA || b.Body is not { } bodyB || a.Shape is not { } shapeA || b.Shape is not { } shapeB) return false;
        // Boxes further apart than the release distance hold shapes further apart still: no need to measure.
        if (Apart(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox, ReleaseDistance)) return false;
        var ja = bodyA.Jitter;
        var jb = bodyB.Jitter;
        return NarrowPhase.Collision(shapeA, shapeB, ja.Orientation, jb.Orientation, ja.Position, jb.Position,
            out _, out _, out _, out var penetration) && penetration >= -ReleaseDistance;
    }

    private static bool Apart(in JBoundingBox a, in JBoundingBox b, float gap) =>
        a.Min.X - b.Max.X > gap || b.Min.X - a.Max.X > gap || a.Min.Y - b.Max.Y > gap || b.Min.Y - a.Max.Y > gap
        || a.Min.Z - b.Max.Z > gap || b.Min.Z - a.Max.Z > gap;

    /// <summary>
    /// Whether two shapes in contact really touch: they overlap or nearly so, or the solver had to push them
    /// apart (a fast body stopped by a predicted contact before it reached the surface).
    /// </summary>
    private static bool Touches(ref ContactData contact, Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        var bodyA = a.Body!.Jitter;
        var bodyB = b.Body!.Jitter;
        point = normal = default;
        if (!NarrowPhase.Collision(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
                out var pa, out var pb, out var n, out var penetration)) return false;
        if (penetration < -TouchSlop && !SolverPushed(ref contact)) return false;
        point = ((pa + pb) * 0.5f).ToNumerics();
        // Jitter's normal runs from A toward B; the one kept here runs from B toward A, as A receives it.
        normal = -n.ToNumerics();
        return true;
    }

    private static bool SolverPushed(ref ContactData c)
    {
        var used = c.UsageMask | (c.UsageMask >> 4);
        return ((used & 1) != 0 && c.Contact0.Impulse > 0f) || ((used & 2) != 0 && c.Contact1.Impulse > 0f)
            || ((used & 4) != 0 && c.Contact2.Impulse > 0f) || ((used & 8) != 0 && c.Contact3.Impulse > 0f);
    }

    /// <summary>Colliders that overlap a trigger now and did not at the step before.</summary>
    private void FindTriggerEntries()
    {
        _insideNext.Clear();
        for (var i = 0; i < _triggers.Count; i++)
            if (_triggers[i] is { IsTrigger: true, Body: not null } trigger && trigger.IsAlive) FindEntries(trigger);
        (_inside, _insideNext) = (_insideNext, _inside);
    }

    // The tree is asked directly rather than through its pairs: a static trigger growing over a static or
    // sleeping collider (an enemy's EMP left in space) is never paired by the broad phase.
    private void FindEntries(Collider trigger)
    {
        var shape = trigger.Shape!;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape s || !_byShape.TryGetValue(s.ShapeId, out var other)) continue;
            if (other.IsTrigger || SameThing(trigger, other) || !other.IsAlive) continue;
            if (!LayersCollide(trigger.Object.Layer, other.Object.Layer) || !Overlaps(trigger, other)) continue;
            var key = (shape.ShapeId, s.ShapeId);
            _insideNext.Add(key);
            if (!_inside.Contains(key)) _entries.Add(new Entry(trigger, other));
        }
    }

    // A trigger never reports its own ship: the colliders of its body, or of its own static object.
    private static bool SameThing(Collider a, Collider b) =>
        a.Body == b.Body || (a.Body!.Owner is null && b.Body!.Owner is null && a.Object == b.Object);

    private static bool Overlaps(Collider a, Collider b)
    {
        var bodyA = a.Body!.Jitter;
        var bodyB = b.Body!.Jitter;
        return NarrowPhase.Overlap(a.Shape!, b.Shape!, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private static void Deliver(in Touch t)
    {
        if (!t.A.IsAlive || !t.B.IsAlive) return;
        if (HasListener(t.A)) Send(t.A, new Collision(t.B, new ContactPoint(t.Point, t.Normal), t.RelativeVelocity), CollisionHook);
        // A callback may have destroyed either side: the other side then hears nothing.
        if (!t.A.IsAlive || !t.B.IsAlive || !HasListener(t.B)) return;
        Send(t.B, new Collision(t.A, new ContactPoint(t.Point, -t.Normal), -t.RelativeVelocity), CollisionHook);
    }

    private static void Deliver(in Entry e)
    {
        if (!e.Trigger.IsAlive || !e.Other.IsAlive) return;
        Send(e.Trigger, e.Other, TriggerHook);
        if (!e.Trigger.IsAlive || !e.Other.IsAlive) return;
        Send(e.Other, e.Trigger, TriggerHook);
    }

    private static readonly Action<Behaviour, Collision> CollisionHook = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerHook = static (b, c) => b.OnTriggerEnter(c);

    /// <summary>Tells the collider's object, and its rigidbody's object when that is another, about the event.</summary>
    private static void Send<T>(Collider self, T arg, Action<Behaviour, T> hook)
    {
        SendTo(self.Object, arg, hook);
        if (self.AttachedRigidbody?.Object is { } owner && owner != self.Object) SendTo(owner, arg, hook);
    }

    /// <summary>Whether a behaviour on the collider's object, or its rigidbody's, may hear its touches.</summary>
    internal static bool MayBeHeard(Collider c) =>
        c.Object.BehaviourCount > 0 || (c.Body?.Owner?.Object is { } owner && owner.BehaviourCount > 0);

    // Reports are made only for someone to hear them: most touches (debris, balls) have no behaviour.
    private static bool HasListener(Collider c) =>
        HasBehaviour(c.Object) || (c.AttachedRigidbody?.Object is { } owner && owner != c.Object && HasBehaviour(owner));

    private static bool HasBehaviour(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { RunsHooks: true }) return true;
        return false;
    }

    private static void SendTo<T>(SceneObject obj, T arg, Action<Behaviour, T> hook)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { RunsHooks: true } b) hook(b, arg);
    }

    private readonly record struct Touch(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly record struct Entry(Collider Trigger, Collider Other);

    private static readonly Comparison<Touch> TouchOrder = static (x, y) =>
    {
        var c = SceneOrder.Compare(x.A, y.A);
        return c != 0 ? c : SceneOrder.Compare(x.B, y.B);
    };

    private static readonly Comparison<Entry> EntryOrder = static (x, y) =>
    {
        var c = SceneOrder.Compare(x.Trigger, y.Trigger);
        return c != 0 ? c : SceneOrder.Compare(x.Other, y.Other);
    };
}
