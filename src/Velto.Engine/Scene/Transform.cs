using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with ordered children.
/// World frame: x right, y up, z forward; positive pitch lowers the nose, positive heading turns right.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose as last found, and the version it was found at: a fleet reads its places many times a
    // frame, and each read would otherwise walk up the hierarchy.
    private int _worldVersion = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    /// <summary>The parent, or null at the root of the scene.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Rises with every change of this transform or an ancestor's, so watchers can tell it moved.</summary>
    public int Version { get; private set; }

    /// <summary>How many colliders and rigidbodies on this object are in the physics world: only their moves concern it.</summary>
    internal int PhysicsParts;

    /// <summary>How many children it has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The i-th child in order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in order (do not change the hierarchy while walking it).</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation relative to the parent; kept normalised.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Euler degrees of the local rotation (roll, then pitch, then heading), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : World()._worldPosition;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : World()._worldRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler degrees of the world rotation, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact for unrotated or uniform scales).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : World()._worldScale;

    /// <summary>The world direction of local +z; setting it turns the object, keeping up as near as it can.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Up);
    }

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The matrix from this transform's space to the world (System.Numerics row-vector form).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>A point from this transform's space into the world.</summary>
    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>A world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    /// <summary>A direction from this transform's axes into the world (not scaled).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns by Euler degrees about this transform's axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = MathEx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    /// <summary>Turns so that forward points at the target, with up leaning toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(dir, worldUp);
    }

    /// <summary>Turns so that forward points at the target, up leaning toward world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns so that forward points at another transform, up leaning toward world up.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Moves under a new parent (null for the scene root). With <paramref name="keepWorld"/> the object stays
    /// where it is in the world; without it, its local values are kept and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = Object.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        Object.OnParentChanged(wasActive);
    }

    /// <summary>Moves to the scene root, keeping the world placement.</summary>
    public void Detach() => SetParent(null, keepWorld: true);

    /// <summary>The first direct child with that name, or null.</summary>
    public Transform? Find(string childName) => Find(childName.AsSpan());

    internal Transform? Find(ReadOnlySpan<char> childName)
    {
        foreach (var c in _children)
            if (childName.SequenceEqual(c.Name)) return c;
        return null;
    }

    internal void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Touch();
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        // A new parent is a new world pose: whatever was found below the old one is stale.
        child.Version++;
        _children.Add(child);
    }

    // Finds the world pose below a parent again when this transform or an ancestor changed since.
    private Transform World()
    {
        if (_worldVersion == Version) return this;
        var parent = Parent!;
        _worldPosition = parent.TransformPoint(_localPosition);
        _worldRotation = parent.Rotation * _localRotation;
        _worldScale = parent.LossyScale * _localScale;
        _worldVersion = Version;
        return this;
    }

    private void Touch()
    {
        Version++;
        if (PhysicsParts > 0 && Scene is { } scene) scene.Physics.Moved(Object);
        for (var i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
