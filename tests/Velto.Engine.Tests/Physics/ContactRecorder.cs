using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

/// <summary>Keeps every collision and trigger report its object receives, and can act on the first one.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<Collision> Collisions { get; } = new();
    public List<Collider> Triggers { get; } = new();

    /// <summary>Runs on each collision report, after it is kept.</summary>
    public Action<Collision>? OnHit { get; set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        OnHit?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
