using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Velto.Engine.Physics;

/// <summary>
/// One body in the Jitter world: a rigidbody's, with the shapes of every collider that belongs to it, or a
/// static collider's own. The body's origin is its object's origin, so it turns about that point.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(World world, Rigidbody? owner)
    {
        Owner = owner;
        Jitter = world.CreateRigidBody();
        Jitter.Tag = this;
        // Gravity, drag and forces are ours, applied before each step, so that their figures are exact.
        Jitter.AffectedByGravity = false;
        Jitter.Damping = (0f, 0f);
        if (owner is null) Jitter.MotionType = MotionType.Static;
    }

    public RigidBody Jitter { get; }

    /// <summary>The rigidbody this body serves, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The colliders whose shapes the body carries.</summary>
    public List<Collider> Colliders { get; } = new();

    /// <summary>The velocity the body began the last step with; a touch reports it.</summary>
    public Vector3 StepVelocity { get; set; }

    /// <summary>How far the body may move in one step before it must be swept (half its thinnest solid shape).</summary>
    public float SweepDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Set when the solid shapes or the mass changed.</summary>
    public bool MassDirty { get; set; }

    /// <summary>
    /// Puts the body at a pose with one update of its shapes in the broad phase, where setting the place and
    /// the turn apart would make two.
    /// </summary>
    public void MoveTo(JVector position, JQuaternion orientation)
    {
        Jitter.Data.Orientation = orientation;
        Jitter.Position = position;
    }

    /// <summary>The collider whose shape this is, when the shape is on one of our bodies.</summary>
    public static Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is not PhysicsBody body) return null;
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
            if (ReferenceEquals(colliders[i].Shape, shape)) return colliders[i];
        return null;
    }

    public void Attach(Collider collider)
    {
        Jitter.AddShape(collider.Shape!, MassInertiaUpdateMode.Preserve);
        Colliders.Add(collider);
        collider.Body = this;
        MassDirty = true;
    }

    /// <summary>Takes the collider's shape off the body; <paramref name="shape"/> is the one attached.</summary>
    public void Detach(Collider collider, RigidBodyShape shape)
    {
        Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        Colliders.Remove(collider);
        collider.Body = null;
        MassDirty = true;
    }

    /// <summary>Sets mass and inertia from the solid shapes; triggers weigh nothing.</summary>
    public void UpdateMass()
    {
        MassDirty = false;
        if (Owner is null) return;
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        SweepDistance = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            SweepDistance = MathF.Min(SweepDistance, c.HalfThickness);
            c.Shape!.CalculateMassInertia(out var shapeInertia, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            shapeMass += m;
        }
        var mass = Owner.Mass;
        // A body without solid shapes turns as a unit ball of its mass would.
        inertia = shapeMass > 0f ? JSymmetricMatrix.Multiply(inertia, mass / shapeMass) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.4f);
        Jitter.SetMassInertia(inertia, mass, false);
    }

    /// <summary>
    /// Sweeps the body (Jitter's continuous detection) only in steps where it moves further than it is thick:
    /// sweeping every body costs several times the whole step.
    /// </summary>
    public void ChooseSweep(float dt)
    {
        var sweep = Jitter.Velocity.Length() * dt > SweepDistance;
        if (Jitter.EnableCcd != sweep) Jitter.EnableCcd = sweep;
    }

    /// <summary>The angular velocity change that a torque impulse about world axes gives.</summary>
    public Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var orientation = Jitter.Orientation;
        var inverseInertia = Jitter.InverseInertia;
        var local = JVector.ConjugatedTransform(worldTorque.ToJitter(), orientation);
        local = JVector.Transform(local, inverseInertia);
        return JVector.Transform(local, orientation).ToNumerics();
    }
}
