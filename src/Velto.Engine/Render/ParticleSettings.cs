using System.Numerics;

namespace Velto.Engine.Render;

/// <summary>
/// How a particle effect emits and how its particles age. An asset shared by copies; make a changed one
/// with <c>with { ... }</c>.
/// </summary>
public sealed record ParticleSettings
{
    /// <summary>Seconds the effect emits for each time it plays (one cycle when looping).</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Starts the cycle again when it ends, until stopped.</summary>
    public bool Looping { get; init; }

    /// <summary>Particles released at once when a cycle starts.</summary>
    public int Burst { get; init; }

    /// <summary>Particles released per second while emitting.</summary>
    public float Rate { get; init; }

    /// <summary>Most particles alive at once; more are not released.</summary>
    public int MaxParticles { get; init; } = 64;

    /// <summary>Shortest life of a particle in seconds.</summary>
    public float MinLifetime { get; init; } = 0.5f;
    /// <summary>Longest life of a particle in seconds.</summary>
    public float MaxLifetime { get; init; } = 1f;
    /// <summary>Lowest speed at release, in world units per second.</summary>
    public float MinSpeed { get; init; }
    /// <summary>Highest speed at release, in world units per second.</summary>
    public float MaxSpeed { get; init; } = 1f;

    /// <summary>Half-angle in degrees of the cone around the object's backward axis (180: every way).</summary>
    public float Spread { get; init; } = 180f;

    /// <summary>Particles start within this distance of the object's position.</summary>
    public float Radius { get; init; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }

    /// <summary>Billboard size at release.</summary>
    public float StartSize { get; init; } = 1f;
    /// <summary>Billboard size at the end of life.</summary>
    public float EndSize { get; init; } = 1f;
    /// <summary>Colour at release.</summary>
    public Vector4 StartColour { get; init; } = Vector4.One;
    /// <summary>Colour at the end of life.</summary>
    public Vector4 EndColour { get; init; } = new(1f, 1f, 1f, 0f);

    /// <summary>The billboard picture; null draws soft squares.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Colours add up where particles overlap (fire, glow) instead of covering each other.</summary>
    public bool Additive { get; init; } = true;
}
