using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>One billboard of a particle effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Vector4 Colour;
}
