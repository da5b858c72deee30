using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>
/// A shape that touches other shapes, or a trigger volume that only reports what enters it. A collider belongs
/// to the rigidbody on its object or the nearest ancestor's; without one it is static. It follows its object's
/// placement and scale at every physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Whether the collider takes part in contacts, triggers and ray casts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set => Change(ref _enabled, value);
    }

    /// <summary>A trigger pushes nothing and reports each collider that enters it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>The shape's centre in the object's own axes (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>The rigidbody this collider moves with (its object's or the nearest ancestor's), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body is { } body ? body.Owner : IsAlive ? Object.GetComponentInParent<Rigidbody>() : null;

    /// <summary>The shape in the physics world: the sized shape, wrapped in an offset when it sits off its body's origin.</summary>
    [NoCopy] internal RigidBodyShape? Shape;

    [NoCopy] private RigidBodyShape? _sized;

    /// <summary>The body the shape is attached to, while it is in the world.</summary>
    [NoCopy] internal PhysicsBody? Body;

    /// <summary>The body of its own while the collider has no rigidbody.</summary>
    [NoCopy] internal PhysicsBody? StaticBody;

    /// <summary>The transform version the shape was last placed for.</summary>
    [NoCopy] internal int SyncedVersion = -1;

    /// <summary>The collider's place in the world's order of arrival, or -1 while it is not in a world.</summary>
    [NoCopy] internal long WorldOrder = -1;

    /// <summary>Set while the collider waits in the world's list of moved ones.</summary>
    [NoCopy] internal bool MoveQueued;

    /// <summary>Set when a setting changed that the next sync must apply.</summary>
    [NoCopy] internal bool Dirty = true;

    /// <summary>Whether the collider belongs in the world now.</summary>
    internal bool Wanted => _enabled && IsAlive && Object.ActiveInHierarchy;

    /// <summary>Half the shape's thinnest extent as last sized: a body moving further in one step is swept.</summary>
    internal float HalfThickness { get; private protected set; }

    /// <summary>Makes the unscaled shape.</summary>
    internal abstract RigidBodyShape CreateShape();

    /// <summary>Sizes <paramref name="shape"/> (made by <see cref="CreateShape"/>) for the object's lossy scale.</summary>
    internal abstract void Resize(RigidBodyShape shape, Vector3 scale);

    internal override void OnAttachedToScene() => Scene!.Physics.Add(this);

    internal override void OnRemovedFromScene() => Scene?.Physics.Remove(this);

    internal override void OnActiveInHierarchyChanged(bool active) => MarkDirty();

    /// <summary>
    /// Sizes the shape for the object's scale and places it in its body's axes. Returns true when the shape in
    /// the world has to be swapped for <see cref="Shape"/> (it gained or lost its offset).
    /// </summary>
    internal bool Place(JVector bodyPosition, JQuaternion bodyOrientation)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        _sized ??= CreateShape();
        Resize(_sized, Vector3.Abs(scale));
        var inverse = JQuaternion.Conjugate(bodyOrientation);
        var worldCenter = (t.Position + Vector3.Transform(_center * scale, rotation)).ToJitter();
        var offset = JVector.Transform(worldCenter - bodyPosition, inverse);
        var turn = inverse * rotation.ToJitter();
        var previous = Shape;
        // A bare shape keeps Jitter's fast paths (ball against ball); most colliders sit on their body's origin.
        if (offset.LengthSquared() < 1e-10f && MathF.Abs(turn.W) > 1f - 1e-6f) Shape = _sized;
        else if (Shape is TransformedShape moved)
        {
            moved.Translation = offset;
            moved.Transformation = JMatrix.CreateFromQuaternion(turn);
        }
        else Shape = new TransformedShape(_sized, offset, JMatrix.CreateFromQuaternion(turn));
        return Shape != previous;
    }

    /// <summary>Makes the next sync look at this collider again.</summary>
    protected void MarkDirty()
    {
        Dirty = true;
        Scene?.Physics.MarkStructureDirty();
    }

    /// <summary>Sets a setting's field and marks the collider dirty when the value differs.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    /// <summary>A size kept above zero, so that no shape shrinks to nothing.</summary>
    protected static float AtLeastTiny(float v) => MathF.Max(v, MinExtent);

    // Shared by every collider, so boxes and round shapes stop at the same least size.
    private protected const float MinExtent = 1e-4f;
}
