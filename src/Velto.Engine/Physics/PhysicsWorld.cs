using System.Numerics;
using Jitter2;

namespace Velto.Engine.Physics;

/// <summary>
/// The physics of one scene. Each step: transforms moved by game code move their bodies, forces, gravity and
/// drag change the velocities, the world moves, the bodies' poses go back into the transforms, and first
/// touches and trigger entries are gathered for <see cref="DeliverCallbacks"/>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The layer that ray casts against the default layers skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The layer that collides with nothing (a dead match ship's glow).</summary>
    public const int NoCollisionLayer = 11;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _subtree = new();
    private bool _structureDirty = true;
    private long _arrivals;

    internal PhysicsWorld(Scene.Scene scene)
    {
        Scene = scene;
        _world.BroadPhaseFilter = new CollisionFilter();
        _world.Gravity = Jitter2.LinearMath.JVector.Zero;
        _rayPre = AcceptsRay;
        _rayPost = HitsFromOutside;
    }

    internal Scene.Scene Scene { get; }

    /// <summary>The pull on every rigidbody that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether two colliders' layers let them touch.</summary>
    internal static bool LayersCollide(int a, int b) => a != NoCollisionLayer && b != NoCollisionLayer;

    internal void Add(Rigidbody body)
    {
        _rigidbodies.Add(body);
        body.WorldOrder = _arrivals++;
        body.Transform.PhysicsParts++;
        MarkStructureDirty();
    }

    internal void Remove(Rigidbody body)
    {
        _rigidbodies.Remove(body);
        body.WorldOrder = -1;
        body.Transform.PhysicsParts--;
        RemoveBody(body);
    }

    internal void Add(Collider collider)
    {
        _colliders.Add(collider);
        collider.WorldOrder = _arrivals++;
        collider.Transform.PhysicsParts++;
        MarkStructureDirty();
    }

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        collider.WorldOrder = -1;
        collider.Transform.PhysicsParts--;
        TakeOut(collider);
        if (collider.StaticBody is { } own) DisposeBody(own);
        collider.StaticBody = null;
        if (collider.Shape is { } shape) _byShape.Remove(shape.ShapeId);
        collider.Shape = null;
    }

    /// <summary>Something changed that the next sync (or ray cast) must apply.</summary>
    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>Frees the Jitter world; the scene's end calls it.</summary>
    public void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }
}
