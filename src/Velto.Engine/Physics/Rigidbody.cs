using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>
/// Makes its object a moving body: the physics step moves the transform, and moving the transform moves the
/// body. The colliders on the object and below it (down to another rigidbody) are its shape.
/// Velocities are in world units per second, angular velocity in radians per second about world axes.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    [NoCopy] private Vector3 _velocity;
    [NoCopy] private Vector3 _angularVelocity;
    private bool _isKinematic;

    /// <summary>The mass; the inertia follows from the solid colliders' shapes scaled to it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigidbody's mass must be above 0.");
            _mass = value;
            if (Body is null) return;
            Body.MassDirty = true;
            Scene?.Physics.MarkStructureDirty();
        }
    }

    /// <summary>Linear damping: each step velocity is multiplied by 1 − drag × step (never below 0).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by its transform or its velocity; forces and contacts do not push it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Scene?.Physics.MarkStructureDirty();
        }
    }

    /// <summary>The body's velocity; game code may set it every step (it is kept exactly, up to contacts).</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Jitter.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null) Body.Jitter.Velocity = value.ToJitter();
        }
    }

    /// <summary>The body's spin: its axis is the turn's axis, its length the rate in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Jitter.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.Jitter.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The body in the physics world while the rigidbody is in play.</summary>
    [field: NoCopy] internal PhysicsBody? Body { get; private set; }

    /// <summary>The transform version the body was last placed for.</summary>
    [NoCopy] internal int SyncedVersion = -1;

    /// <summary>The rigidbody's place in the world's order of arrival, or -1 while it is not in a world.</summary>
    [NoCopy] internal long WorldOrder = -1;

    /// <summary>Set while the body waits in the world's list of moved ones.</summary>
    [NoCopy] internal bool MoveQueued;

    /// <summary>Force (world axes) gathered for the next step.</summary>
    [NoCopy] internal Vector3 PendingForce;

    /// <summary>Torque (world axes) gathered for the next step.</summary>
    [NoCopy] internal Vector3 PendingTorque;

    /// <summary>Pushes the body along world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Force) PendingForce += force;
        else Velocity += force / _mass;
    }

    /// <summary>Pushes the body along its own axes (x right, y up, z forward).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Turns the body by a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Force) PendingTorque += torque;
        // Before the body exists its inertia is unknown; the mass alone stands in for it.
        else AngularVelocity += Body?.ApplyInverseInertia(torque) ?? torque / _mass;
    }

    /// <summary>Turns the body by a torque about its own axes: +x lowers the nose, +y turns right, +z rolls left.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(torque), mode);

    internal override void OnAttachedToScene() => Scene!.Physics.Add(this);

    internal override void OnRemovedFromScene() => Scene?.Physics.Remove(this);

    internal override void OnActiveInHierarchyChanged(bool active) => Scene?.Physics.MarkStructureDirty();

    /// <summary>Whether the body belongs in the world now.</summary>
    internal bool Wanted => IsAlive && Object.ActiveInHierarchy;

    /// <summary>Takes a body into use; it starts with the velocity the rigidbody kept while out of the world.</summary>
    internal void Bind(PhysicsBody body)
    {
        Body = body;
        body.Jitter.Velocity = _velocity.ToJitter();
        body.Jitter.AngularVelocity = _angularVelocity.ToJitter();
    }

    /// <summary>Lets the body go, keeping its velocity for when the rigidbody comes back (its object shown again).</summary>
    internal void Unbind()
    {
        _velocity = Velocity;
        _angularVelocity = AngularVelocity;
        Body = null;
    }
}
