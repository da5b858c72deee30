using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>One billboard of a particle effect, in world space.</summary>
public struct Particle
{
    /// <summary>Where it is in the world.</summary>
    public Vector3 Position;
    /// <summary>World units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was released.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Billboard width in world units.</summary>
    public float Size;
    /// <summary>Colour now (r, g, b, a in 0..1).</summary>
    public Vector4 Colour;
}
