using Velto.Engine.Scene;

namespace Velto.Engine.Physics;

/// <summary>A shape that touches other shapes, or a trigger volume.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
