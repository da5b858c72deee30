using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto.Bench.Physics;

/// <summary>
/// 2,000 balls and 2,000 rays of 500 units a step, in our physics world and in a bare Jitter2 world doing the
/// same: spread (balls flying in a wide cube, turned back at its walls, so the work stays the same all run)
/// and piled (balls stacked in a pit under gravity, resting on each other). The step and the rays are timed apart.
/// </summary>
internal sealed class PhysicsFloor : IDisposable
{
    private const int Count = 2000;
    private const float Dt = 1f / 60f;
    private const int Warm = 120;
    private const int Measured = 200;
    private const float SpreadHalf = 150f;
    private const float Speed = 30f;
    private const int PitSide = 10;
    private static readonly string[] Kinds = ["step", "rays"];
    private readonly bool _piled;
    private readonly Vector3[] _start = new Vector3[Count];
    private readonly Vector3[] _velocity = new Vector3[Count];
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[Count];
    private readonly Engine.Game _game = new(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-physics")));

    private PhysicsFloor(bool piled)
    {
        _piled = piled;
        var random = new Random(5);
        Vector3 Around(float half) => new((random.NextSingle() - 0.5f) * 2 * half, (random.NextSingle() - 0.5f) * 2 * half, (random.NextSingle() - 0.5f) * 2 * half);
        for (var i = 0; i < Count; i++)
        {
            // Piled: a column of layers of 10 × 10 balls of radius 1, a hair apart, in a pit 20 wide.
            _start[i] = piled ? new Vector3(i % PitSide * 2.01f - 9f, 1.01f + i / (PitSide * PitSide) * 2.01f, i / PitSide % PitSide * 2.01f - 9f) : Around(SpreadHalf);
            _velocity[i] = piled ? Vector3.Zero : Vector3.Normalize(Around(1f)) * Speed;
            _rays[i] = piled ? (new Vector3(0f, 20f, 0f) + Around(30f), Vector3.Normalize(Around(1f))) : (Around(SpreadHalf), Vector3.Normalize(Around(1f)));
        }
        _game.Catalog.Add("balls", Build);
    }

    /// <summary>Both cases, or only "spread" or "piled".</summary>
    public static void Run(int rounds, string? only = null)
    {
        foreach (var piled in (bool[])[false, true])
        {
            if (only is not null && only != (piled ? "piled" : "spread")) continue;
            using var bench = new PhysicsFloor(piled);
            Rounds.Compare(piled ? "physics piled" : "physics spread", rounds, Kinds,
                new Rounds.Contender("velto", bench.Ours), new Rounds.Contender("jitter2", bench.Floor));
        }
    }

    private void Build(Engine.Scene.Scene scene)
    {
        scene.Physics.Gravity = _piled ? new Vector3(0f, -9.81f, 0f) : Vector3.Zero;
        for (var i = 0; i < Count; i++)
        {
            var ball = scene.Create("ball", position: _start[i]);
            ball.AddComponent<SphereCollider>(c => c.Radius = 1f);
            var v = _velocity[i];
            ball.AddComponent<Rigidbody>(r => { r.Velocity = v; r.UseGravity = _piled; r.AngularDrag = 0f; });
        }
        if (!_piled) return;
        foreach (var (at, size) in Pit())
            scene.Create("wall", position: at.ToNumerics()).AddComponent<BoxCollider>(c => c.Size = size.ToNumerics());
    }

    // The floor and four walls of the pit, 20 wide inside and 200 high.
    private static IEnumerable<(JVector At, JVector Size)> Pit()
    {
        yield return (new JVector(0f, -1f, 0f), new JVector(24f, 2f, 24f));
        foreach (var side in (float[])[-1f, 1f])
        {
            yield return (new JVector(side * 11f, 100f, 0f), new JVector(2f, 200f, 24f));
            yield return (new JVector(0f, 100f, side * 11f), new JVector(24f, 200f, 2f));
        }
    }

    private double[] Ours()
    {
        _game.LoadScene("balls");
        _game.Step(0f);
        var physics = _game.ActiveScene!.Physics;
        var bodies = _game.ActiveScene.FindAll<Rigidbody>();
        return Measure(() =>
        {
            // As game code would in OnPhysicsStep: turn back the balls that left the cube.
            if (!_piled)
                foreach (var body in bodies)
                    if (Outside(body.Transform.Position, out var back)) body.Velocity = back;
            physics.Step(Dt);
            physics.DeliverCallbacks();
        }, () =>
        {
            foreach (var (origin, direction) in _rays) physics.Raycast(origin, direction, out _, 500f);
        });
    }

    private double[] Floor()
    {
        using var world = JitterCopy.NewWorld(_piled ? new JVector(0f, -9.81f, 0f) : JVector.Zero);
        var bodies = new RigidBody[Count];
        for (var i = 0; i < Count; i++)
        {
            bodies[i] = JitterCopy.Body(world, new SphereShape(1f), _start[i].ToJitter(), JQuaternion.Identity, MotionType.Dynamic);
            bodies[i].Velocity = _velocity[i].ToJitter();
        }
        if (_piled)
            foreach (var (at, size) in Pit()) JitterCopy.Body(world, new BoxShape(size), at, JQuaternion.Identity, MotionType.Static);
        return Measure(() =>
        {
            if (!_piled)
                foreach (var body in bodies)
                    if (Outside(body.Position.ToNumerics(), out var back)) body.Velocity = back.ToJitter();
            world.Step(Dt, multiThread: false);
        }, () =>
        {
            foreach (var (origin, direction) in _rays) JitterCopy.Ray(world, origin.ToJitter(), direction.ToJitter(), 500f);
        });
    }

    private static bool Outside(Vector3 p, out Vector3 back)
    {
        back = -Vector3.Normalize(p) * Speed;
        return MathF.Abs(p.X) > SpreadHalf || MathF.Abs(p.Y) > SpreadHalf || MathF.Abs(p.Z) > SpreadHalf;
    }

    // Milliseconds per step of the step and of the rays, after the warm-up (the pile settles in it).
    private static double[] Measure(Action step, Action rays)
    {
        for (var i = 0; i < Warm; i++)
        {
            step();
            rays();
        }
        double stepMs = 0, rayMs = 0;
        for (var i = 0; i < Measured; i++)
        {
            var t0 = ThreadClock.Milliseconds();
            step();
            var t1 = ThreadClock.Milliseconds();
            rays();
            stepMs += t1 - t0;
            rayMs += ThreadClock.Milliseconds() - t1;
        }
        return [stepMs / Measured, rayMs / Measured];
    }

    public void Dispose() => _game.Dispose();
}
