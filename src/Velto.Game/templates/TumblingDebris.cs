using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;

namespace Velto.Game.templates;

/// <summary>
/// Pieces of hull thrown out of an explosion, each its own mesh (the children's renderers), tumbling as it
/// flies, glowing hot and cooling through the stages' materials, shrinking away at the end of its life. Each
/// time the object is switched on (a pool playing the explosion again) the pieces are thrown anew from where it
/// is; nothing is made while they fly.
/// </summary>
public sealed class TumblingDebris : Behaviour
{
    /// <summary>The pieces' materials from hot to cold, taken in turn over each piece's life.</summary>
    public Material[] stages = [];

    public float minspeed = 15f;
    public float maxspeed = 45f;
    public float minlifetime = 1f;
    public float maxlifetime = 1.6f;

    /// <summary>The fastest turn of a piece, in radians a second.</summary>
    public float maxspin = 9f;

    /// <summary>The share of its speed a piece loses each second.</summary>
    public float drag = 0.3f;

    // A piece shrinks away over this last share of its life instead of vanishing at once.
    private const float FadeShare = 0.3f;

    private static int s_made;
    [NoCopy] private Piece[] _pieces = [];
    [NoCopy] private uint _random;

    /// <summary>Pieces still flying.</summary>
    public int Flying
    {
        get
        {
            var n = 0;
            foreach (var p in _pieces) n += p.Renderer.Enabled ? 1 : 0;
            return n;
        }
    }

    /// <summary>Seeds the pieces' own random draws, so they never disturb the game's seeded ones.</summary>
    protected override void OnCreate() => _random = (uint)Interlocked.Increment(ref s_made) * 2246822519u | 1u;

    protected override void OnEnable()
    {
        if (_pieces.Length != Transform.ChildCount) Gather();
        var origin = Transform.Position;
        for (var i = 0; i < _pieces.Length; i++) Throw(ref _pieces[i], origin);
    }

    protected override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _pieces.Length; i++) Fly(ref _pieces[i], dt, keep);
    }

    private void Gather()
    {
        _pieces = new Piece[Transform.ChildCount];
        for (var i = 0; i < _pieces.Length; i++)
        {
            var child = Transform.GetChild(i);
            _pieces[i] = new Piece { Transform = child, Renderer = child.Object.GetComponent<MeshRenderer>()!, Size = child.LocalScale.X };
        }
    }

    private void Throw(ref Piece p, Vector3 origin)
    {
        p.Age = 0f;
        p.Lifetime = MathEx.Lerp(minlifetime, maxlifetime, Next());
        p.Velocity = Direction() * MathEx.Lerp(minspeed, maxspeed, Next());
        p.Axis = Direction();
        p.Spin = maxspin * (0.3f + 0.7f * Next());
        p.Transform.Position = origin;
        p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Direction(), Next() * MathF.Tau);
        p.Transform.LocalScale = new Vector3(p.Size);
        p.Renderer.Enabled = true;
        if (stages.Length > 0) p.Renderer.Material = stages[0];
    }

    private void Fly(ref Piece p, float dt, float keep)
    {
        if (!p.Renderer.Enabled) return;
        p.Age += dt;
        if (p.Age >= p.Lifetime)
        {
            p.Renderer.Enabled = false;
            return;
        }
        var t = p.Age / p.Lifetime;
        p.Velocity *= keep;
        p.Transform.Position += p.Velocity * dt;
        p.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.Axis, p.Spin * dt) * p.Transform.Rotation);
        p.Transform.LocalScale = new Vector3(p.Size * MathF.Min(1f, (1f - t) / FadeShare));
        if (stages.Length > 0) p.Renderer.Material = stages[Math.Min((int)(t * stages.Length), stages.Length - 1)];
    }

    // A direction evenly over the sphere.
    private Vector3 Direction()
    {
        var z = Next() * 2f - 1f;
        var angle = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private struct Piece
    {
        public Transform Transform;
        public MeshRenderer Renderer;
        public float Size;
        public Vector3 Velocity;
        public Vector3 Axis;
        public float Spin;
        public float Age;
        public float Lifetime;
    }
}
