/*
 * Benchmarks a physics world of gravity-free balls and a fixed set of rays. Setup builds the
 * scene, keeps its bodies and world, and runs 50 warm-up steps; the benchmarks then drive that
 * world directly instead of stepping the game. StepWorld moves the shared balls, so their state
 * carries over between invocations, while CastRays only queries them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto.Bench.Physics;

/// <summary>One physics step of 200 moving balls kept inside a 100-unit cube, and 200 ray casts through them, together and apart.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int Count = 200;
    private const float Half = 50f;
    private readonly Rigidbody[] _bodies = new Rigidbody[Count];
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[Count];
    private Engine.Game _game = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same layout each run. Positions, velocities and rays share
        // this generator, so adding or moving a draw changes those after it.
        var random = new Random(5);
        Vector3 Inside() => new((random.NextSingle() - 0.5f) * 2 * Half, (random.NextSingle() - 0.5f) * 2 * Half, (random.NextSingle() - 0.5f) * 2 * Half);
        _game = new Engine.Game(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-physics")));
        _game.Catalog.Add("bench", scene =>
        {
            for (var i = 0; i < Count; i++)
            {
                var obj = scene.Create("ball " + i, position: Inside());
                obj.AddComponent<SphereCollider>(c => c.Radius = 1f);
                _bodies[i] = obj.AddComponent<Rigidbody>(r =>
                {
                    r.UseGravity = false;
                    r.Velocity = Vector3.Normalize(Inside()) * 30f;
                });
            }
        });
        _game.LoadScene("bench");
        _game.Step(0f);
        _physics = _game.ActiveScene!.Physics;
        for (var i = 0; i < Count; i++) _rays[i] = (Inside(), Vector3.Normalize(Inside()));
        for (var i = 0; i < 50; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The figure to watch: a step and the frame's ray casts.</summary>
    [Benchmark(Baseline = true)]
    public int Step() => StepWorld() + CastRays();

    [Benchmark]
    public int StepWorld()
    {
        // As game code would in OnPhysicsStep: turn back the balls that left the cube.
        foreach (var body in _bodies)
        {
            var p = body.Transform.Position;
            // Aims the ball back at the centre: at (60, 0, 0) its velocity becomes (-30, 0, 0).
            // Some coordinate exceeds 50 here, so Normalize never gets a zero vector.
            if (MathF.Abs(p.X) > Half || MathF.Abs(p.Y) > Half || MathF.Abs(p.Z) > Half) body.Velocity = -Vector3.Normalize(p) * 30f;
        }
        _physics.Step(0.02f);
        _physics.DeliverCallbacks();
        // Adds nothing to the sum in Step, whose result is therefore the hit count.
        return 0;
    }

    [Benchmark]
    public int CastRays()
    {
        var hits = 0;
        foreach (var (origin, direction) in _rays)
            if (_physics.Raycast(origin, direction, out _, 500f)) hits++;
        return hits;
    }
}
