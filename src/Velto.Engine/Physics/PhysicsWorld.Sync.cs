using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

// Moving the scene into the world before a step, and the world's motion back into the scene after it.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (_world.IsDisposed) return;
        if (_structureDirty) SyncTransforms();
        else if (HasMoves) SyncMoved();
        ApplyForces(dt);
        _world.Step(dt, multiThread: false);
        WriteBack();
        FindTouches();
        FindTriggerEntries();
    }

    /// <summary>Brings bodies and shapes in line with the scene: new, gone, switched, moved and rescaled ones.</summary>
    private void SyncTransforms()
    {
        // Rigidbodies first: their colliders are placed in their axes.
        for (var i = 0; i < _rigidbodies.Count; i++) SyncRigidbody(_rigidbodies[i]);
        _triggers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            SyncCollider(_colliders[i]);
            if (_colliders[i] is { IsTrigger: true, Body: not null }) _triggers.Add(_colliders[i]);
        }
        for (var i = 0; i < _rigidbodies.Count; i++)
            if (_rigidbodies[i].Body is { MassDirty: true } body) body.UpdateMass();
        _structureDirty = false;
        ClearMoves();
    }

    private void SyncRigidbody(Rigidbody rb)
    {
        if (!rb.Wanted)
        {
            RemoveBody(rb);
            return;
        }
        var t = rb.Transform;
        if (rb.Body is null)
        {
            rb.Bind(new PhysicsBody(_world, rb) { MassDirty = true });
            ClaimColliders(rb);
        }
        var body = rb.Body!.Jitter;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        if (t.Version == rb.SyncedVersion) return;
        // Game code moved the object (or it is new): the body jumps there.
        rb.Body.MoveTo(t.Position.ToJitter(), t.Rotation.ToJitter());
        rb.SyncedVersion = t.Version;
    }

    private void SyncCollider(Collider c)
    {
        if (!c.Wanted)
        {
            TakeOut(c);
            return;
        }
        var t = c.Transform;
        if (c.Body is not null && !c.Dirty && t.Version == c.SyncedVersion) return;
        var body = BodyFor(c);
        if (body.Owner is null) PlaceAlone(c, body, t);
        else PlaceShape(c, body);
        c.SyncedVersion = t.Version;
        c.Dirty = false;
    }

    /// <summary>Sizes and places the collider's shape on its body, attaching it anew when the body or the shape changed.</summary>
    private void PlaceShape(Collider c, PhysicsBody body)
    {
        var attached = c.Shape;
        var swapped = c.Place(body.Jitter.Position, body.Jitter.Orientation);
        if (c.Body != body || swapped) Reattach(c, body, attached);
        else
        {
            _world.DynamicTree.Update(c.Shape!);
            if (!c.IsTrigger || c.Dirty) body.MassDirty = true;
        }
    }

    /// <summary>
    /// Places a static collider's own body: its shape is set for the new pose first, so that moving the body
    /// updates the broad phase once, where placing the shape after the move would update it twice.
    /// </summary>
    private void PlaceAlone(Collider c, PhysicsBody body, Transform t)
    {
        var attached = c.Shape;
        var position = t.Position.ToJitter();
        var orientation = t.Rotation.ToJitter();
        var swapped = c.Place(position, orientation);
        body.MoveTo(position, orientation);
        if (c.Body != body || swapped) Reattach(c, body, attached);
    }

    /// <summary>Puts the collider's shape on <paramref name="body"/>, taking the one attached till now off its body.</summary>
    private void Reattach(Collider c, PhysicsBody body, RigidBodyShape? attached)
    {
        if (attached is not null)
        {
            c.Body?.Detach(c, attached);
            _byShape.Remove(attached.ShapeId);
        }
        body.Attach(c);
        _byShape[c.Shape!.ShapeId] = c;
    }

    /// <summary>The body of the nearest rigidbody on the collider's object or above it, else its own static body.</summary>
    private PhysicsBody BodyFor(Collider c)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Rigidbody>() is not { Body: { } owned }) continue;
            if (c.StaticBody is { } own)
            {
                if (c.Body == own) TakeOut(c);
                DisposeBody(own);
                c.StaticBody = null;
            }
            return owned;
        }
        return c.StaticBody ??= new PhysicsBody(_world, null);
    }

    /// <summary>A new body: the colliders below it, static or another body's till now, look for their owner again.</summary>
    private void ClaimColliders(Rigidbody rb)
    {
        _subtree.Clear();
        rb.Object.GetComponentsInChildren(_subtree);
        foreach (var c in _subtree) c.Dirty = true;
    }

    private void ApplyForces(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.Body is not { } body) continue;
            var j = body.Jitter;
            var pushed = rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero;
            // A sleeping body stays asleep unless something pushes it; a body nothing pulls or slows keeps its velocities.
            if (j.MotionType == MotionType.Dynamic && (j.IsActive || pushed) && (pushed || Changes(rb, j, gravity)))
                Accelerate(rb, body, gravity, dt);
            body.ChooseSweep(dt);
            body.StepVelocity = j.Velocity.ToNumerics();
            if (!pushed) continue;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }
    }

    private static bool Changes(Rigidbody rb, RigidBody j, Vector3 gravity) =>
        (rb.UseGravity && gravity != Vector3.Zero) || rb.Drag != 0f
        || (rb.AngularDrag != 0f && j.Data.AngularVelocity != JVector.Zero);

    /// <summary>
    /// Forces, torques and gravity over one step change the velocities, then drag damps them. An awake body's
    /// velocities are written in place: Jitter's setters would wake it again and move it in the broad phase,
    /// so a body resting under gravity could never fall asleep.
    /// </summary>
    private static void Accelerate(Rigidbody rb, PhysicsBody body, Vector3 gravity, float dt)
    {
        var j = body.Jitter;
        ref var data = ref j.Data;
        var v = data.Velocity.ToNumerics() + (rb.PendingForce / rb.Mass + (rb.UseGravity ? gravity : Vector3.Zero)) * dt;
        var w = data.AngularVelocity.ToNumerics();
        if (rb.PendingTorque != Vector3.Zero) w += body.ApplyInverseInertia(rb.PendingTorque) * dt;
        v *= MathF.Max(0f, 1f - rb.Drag * dt);
        w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
        if (j.IsActive)
        {
            data.Velocity = v.ToJitter();
            data.AngularVelocity = w.ToJitter();
            return;
        }
        j.Velocity = v.ToJitter();
        j.AngularVelocity = w.ToJitter();
    }

    private void WriteBack()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.Body is not { } body || !body.Jitter.IsActive) continue;
            ref readonly var pose = ref body.Jitter.Data;
            var t = rb.Transform;
            _placing = body;
            SetWorldPlacement(t, pose.Position.ToNumerics(), pose.Orientation.ToNumerics());
            _placing = null;
            // The body moved its colliders' objects itself; they need no placing next step.
            rb.SyncedVersion = t.Version;
            var colliders = body.Colliders;
            for (var k = 0; k < colliders.Count; k++) colliders[k].SyncedVersion = colliders[k].Transform.Version;
        }
        KeepUnplacedMoves();
    }

    private static void SetWorldPlacement(Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.Parent is { } parent)
        {
            position = parent.InverseTransformPoint(position);
            rotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        if (position == t.LocalPosition && rotation == t.LocalRotation) return;
        t.SetLocalPlacement(position, rotation, t.LocalScale);
    }

    private static void TakeOut(Collider c) => c.Body?.Detach(c, c.Shape!);

    private void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        for (var i = body.Colliders.Count - 1; i >= 0; i--) TakeOut(body.Colliders[i]);
        rb.Unbind();
        DisposeBody(body);
        MarkStructureDirty();
    }

    private void DisposeBody(PhysicsBody body)
    {
        if (!_world.IsDisposed) _world.Remove(body.Jitter);
    }
}
