using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The particle presets: what explosions, engine bursts, the hyperjump burst and trails look like.</summary>
public static class Effects
{
    /// <summary>
    /// A one-shot fireball of about 40 units, as large as the craft it ends, that has burnt out after 1.6 s:
    /// a kill reads at the laser's reach.
    /// </summary>
    public static ParticleSettings Explosion { get; } = new()
    {
        Duration = 0.3f, Burst = 40, Rate = 60, MaxParticles = 64,
        MinLifetime = 0.6f, MaxLifetime = 1.3f, MinSpeed = 6f, MaxSpeed = 36f, Drag = 1.5f,
        StartSize = 9f, EndSize = 22f,
        StartColour = new Vector4(1f, 0.85f, 0.4f, 1f), EndColour = new Vector4(0.6f, 0.1f, 0.02f, 0f),
        Texture = Textures.Explosion,
    };

    /// <summary>The first instant of an explosion: a white flash much larger than the craft, gone in a quarter second.</summary>
    public static ParticleSettings ExplosionFlash { get; } = new()
    {
        Duration = 0.05f, Burst = 2, MaxParticles = 2,
        MinLifetime = 0.18f, MaxLifetime = 0.25f, MaxSpeed = 0f,
        StartSize = 70f, EndSize = 30f,
        StartColour = new Vector4(1f, 0.95f, 0.85f, 1f), EndColour = new Vector4(1f, 0.6f, 0.3f, 0f),
        Texture = Textures.Engine,
    };

    /// <summary>The shock wave: a ring that races out to about 120 units and fades in half a second.</summary>
    public static ParticleSettings ExplosionRing { get; } = new()
    {
        Duration = 0.05f, Burst = 1, MaxParticles = 1,
        MinLifetime = 0.55f, MaxLifetime = 0.55f, MaxSpeed = 0f,
        StartSize = 10f, EndSize = 120f,
        StartColour = new Vector4(0.7f, 0.85f, 1f, 0.9f), EndColour = new Vector4(0.3f, 0.4f, 1f, 0f),
        Texture = Textures.Ring,
    };

    /// <summary>
    /// Hot embers thrown far out, slowing little, that outlive the fireball and the tumbling pieces of hull: the
    /// explosion's last layer (its root), so the copy is done when they are.
    /// </summary>
    public static ParticleSettings ExplosionDebris { get; } = new()
    {
        Duration = 0.05f, Burst = 20, MaxParticles = 20,
        MinLifetime = 1.75f, MaxLifetime = 1.9f, MinSpeed = 20f, MaxSpeed = 60f, Drag = 0.4f,
        StartSize = 1.4f, EndSize = 0.5f,
        StartColour = new Vector4(1f, 0.8f, 0.45f, 1f), EndColour = new Vector4(0.6f, 0.15f, 0.05f, 0f),
        Texture = Textures.Spark,
    };

    /// <summary>Sparks thrown off where a beam or missile lands: short, fast, hot.</summary>
    public static ParticleSettings HitSparks { get; } = new()
    {
        Duration = 1f, Looping = true, Rate = 50, Burst = 6, MaxParticles = 40,
        MinLifetime = 0.15f, MaxLifetime = 0.4f, MinSpeed = 8f, MaxSpeed = 30f, Drag = 2f,
        StartSize = 1.4f, EndSize = 0.2f,
        StartColour = new Vector4(1f, 0.95f, 0.7f, 1f), EndColour = new Vector4(1f, 0.4f, 0.1f, 0f),
        Texture = Textures.Spark,
    };

    /// <summary>The boost flame out of the engines: looping, blown back along the ship's tail.</summary>
    public static ParticleSettings EngineBurst { get; } = new()
    {
        Duration = 1f, Looping = true, Rate = 90, MaxParticles = 40,
        MinLifetime = 0.15f, MaxLifetime = 0.3f, MinSpeed = 10f, MaxSpeed = 16f, Spread = 8f,
        StartSize = 1.1f, EndSize = 0.3f,
        StartColour = new Vector4(0.6f, 0.8f, 1f, 1f), EndColour = new Vector4(0.2f, 0.3f, 1f, 0f),
        Texture = Textures.Engine,
    };

    /// <summary>
    /// The hyperjump's blast: a bright flash of sparks at the tail, then a small glow while it loops. Its sparks
    /// die within a few units of the ship, short of the chase camera, so they never cover the view.
    /// </summary>
    public static ParticleSettings HyperjumpBurst { get; } = new()
    {
        Duration = 1f, Looping = true, Burst = 24, Rate = 25, MaxParticles = 48,
        MinLifetime = 0.15f, MaxLifetime = 0.35f, MinSpeed = 4f, MaxSpeed = 9f, Spread = 20f,
        StartSize = 1.1f, EndSize = 0.2f,
        StartColour = new Vector4(0.9f, 0.95f, 1f, 0.8f), EndColour = new Vector4(0.4f, 0.2f, 1f, 0f),
        Texture = Textures.Engine,
    };

    /// <summary>The missile's exhaust: a thick orange streak left in space behind it, fading in half a second.</summary>
    public static ParticleSettings MissileTrail { get; } = new()
    {
        Duration = 1f, Looping = true, Rate = 240, MaxParticles = 160,
        MinLifetime = 0.4f, MaxLifetime = 0.6f, MinSpeed = 0f, MaxSpeed = 1f,
        StartSize = 2.2f, EndSize = 0.6f,
        StartColour = new Vector4(1f, 0.75f, 0.3f, 1f), EndColour = new Vector4(1f, 0.3f, 0.1f, 0f),
        Texture = Textures.Spark,
    };

    /// <summary>A trail of sparks left in space where the object flew, fading over 1.5 s.</summary>
    public static ParticleSettings Trail { get; } = new()
    {
        Duration = 1f, Looping = true, Rate = 60, MaxParticles = 100,
        MinLifetime = 1.2f, MaxLifetime = 1.5f, MinSpeed = 0f, MaxSpeed = 0.5f,
        StartSize = 0.6f, EndSize = 0.1f,
        StartColour = new Vector4(0.5f, 0.9f, 1f, 0.9f), EndColour = new Vector4(0.2f, 0.4f, 1f, 0f),
        Texture = Textures.Spark,
    };
}
