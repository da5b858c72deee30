using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;

namespace Velto.Engine.Render;

/// <summary>
/// Particles released from the object's position and simulated every frame in game time; drawn as
/// camera-facing billboards. Particles live in the world: they stay behind when the object moves (trails).
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    [NoCopy] private Particle[] _particles = [];
    [NoCopy] private int _count;
    [NoCopy] private bool _emitting;
    [NoCopy] private float _cycleTime;
    [NoCopy] private float _toEmit;
    [NoCopy] private uint _random;

    /// <summary>How it emits and ages; shared with copies.</summary>
    public ParticleSettings Settings { get; set; } = new();

    /// <summary>Plays when the object is switched on (explosions); off for effects that game code plays.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroys the object once the effect has stopped and its last particle died.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Ages in real time, also while the game's clock stands still (an advert's reel over a paused game).</summary>
    public bool RealTime { get; set; }

    /// <summary>Switches the object off once the effect has stopped and its last particle died, so a pool can play it again.</summary>
    public bool HideWhenDone { get; set; }

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration => Settings.Duration;

    /// <summary>Whether emission starts again after each cycle.</summary>
    public bool Looping => Settings.Looping;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>True once the effect emits no more and its last particle has died.</summary>
    public bool IsStopped => !IsPlaying;

    /// <summary>True while new particles are released.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Whether there is something to draw: live particles, an active object, not on the hidden layer.</summary>
    public bool IsVisible => _count > 0 && IsActiveAndEnabled && Object.Layer != MeshRenderer.HiddenLayer;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle of emission (again from the start when already playing).</summary>
    public void Play()
    {
        if (_particles.Length != Settings.MaxParticles) Resize();
        _emitting = true;
        _cycleTime = 0f;
        _toEmit = Settings.Burst;
    }

    /// <summary>Stops releasing particles; those alive fade out as usual.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Seeds the effect's own random draws from its object.</summary>
    protected internal override void OnCreate() => _random = (uint)(Object.Serial * 2654435761L) | 1u;

    /// <summary>Plays when PlayOnAwake is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Clears the particles: a hidden effect (a trail switched off) vanishes rather than fading out unseen.</summary>
    protected internal override void OnDisable() => Clear();

    /// <summary>Ages and releases particles over the frame's game time.</summary>
    protected internal override void OnFrame()
    {
        var dt = RealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) Emit(dt);
        if (!IsStopped) return;
        if (DestroyWhenDone) Object.Destroy();
        else if (HideWhenDone) Object.SetActive(false);
    }

    private void Emit(float dt)
    {
        var s = Settings;
        _toEmit += s.Rate * MathF.Min(dt, s.Duration - _cycleTime);
        _cycleTime += dt;
        var origin = Transform.Position;
        var back = -Transform.Forward;
        while (_toEmit >= 1f)
        {
            _toEmit -= 1f;
            if (_count < _particles.Length) Spawn(ref _particles[_count++], origin, back);
        }
        if (_cycleTime < s.Duration) return;
        if (s.Looping) { _cycleTime = 0f; _toEmit += s.Burst; }
        else _emitting = false;
    }

    private void Spawn(ref Particle p, Vector3 origin, Vector3 axis)
    {
        var s = Settings;
        var direction = RandomDirection(axis, s.Spread);
        p.Position = origin + RandomDirection(axis, 180f) * s.Radius * Next();
        p.Velocity = direction * MathEx.Lerp(s.MinSpeed, s.MaxSpeed, Next());
        p.Age = 0f;
        p.Lifetime = MathF.Max(MathEx.Lerp(s.MinLifetime, s.MaxLifetime, Next()), 1e-3f);
        p.Size = s.StartSize;
        p.Colour = s.StartColour;
    }

    private void Age(float dt)
    {
        var s = Settings;
        var keep = MathF.Max(0f, 1f - s.Drag * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Keep the live ones packed at the front: move the last one into the gap.
                p = _particles[--_count];
                continue;
            }
            var t = p.Age / p.Lifetime;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Size = MathEx.Lerp(s.StartSize, s.EndSize, t);
            p.Colour = Vector4.Lerp(s.StartColour, s.EndColour, t);
            i++;
        }
    }

    private void Resize()
    {
        var bigger = new Particle[Settings.MaxParticles];
        _count = Math.Min(_count, bigger.Length);
        Array.Copy(_particles, bigger, _count);
        _particles = bigger;
    }

    // A direction within `spread` degrees of `axis`, evenly over the cap of the sphere.
    private Vector3 RandomDirection(Vector3 axis, float spread)
    {
        var cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * MathF.PI / 180f);
        var cos = MathEx.Lerp(1f, cosMax, Next());
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var angle = Next() * 2f * MathF.PI;
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(axis, side);
        return axis * cos + (side * MathF.Cos(angle) + up * MathF.Sin(angle)) * sin;
    }

    // The effect's own xorshift, so particles never disturb the game's seeded draws.
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }
}
