using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Game;
using Velto.Game.scenes;

namespace Velto.Bench.Game;

/// <summary>
/// The battle sandbox headless at 1×, 10× and 100× the fleet beside a bare-Jitter2 world holding the same
/// colliders, each moved every frame, the world stepped and one 500-unit ray cast per collider. Both start
/// afresh each round and count only frames after the first second (the load is not a frame's work).
/// </summary>
internal sealed class BattleFloor : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int Warm = 60;
    private const int Measured = 240;
    private const string Scaled = "battletest scaled";
    private readonly Engine.Game _game;
    private static readonly string[] Kinds = ["frame"];
    private readonly List<(Jitter2.Collision.Shapes.RigidBodyShape Shape, JVector Position, JQuaternion Orientation, MotionType Motion)> _colliders = new();

    private BattleFloor(int scale)
    {
        _game = new Engine.Game(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-battle"), Seed: 11));
        VeltoGame.Install(_game);
        _game.Catalog.Add(Scaled, scene => BattleTestScene.Build(scene, scale));
        StartBattle();
        foreach (var c in _game.ActiveScene!.FindAll<Collider>())
            if (c.Body is { } body && c.Shape is { } shape)
                _colliders.Add((shape, body.Jitter.Position, body.Jitter.Orientation, body.Jitter.MotionType));
    }

    /// <summary>Every fleet size, or only <paramref name="only"/> (for a trace of one size).</summary>
    public static void Run(int rounds, int? only = null)
    {
        var figures = new Dictionary<int, double[]>();
        foreach (var scale in only is { } one ? [one] : (int[])[1, 10, 100])
        {
            using var bench = new BattleFloor(scale);
            Console.WriteLine($"battle {scale}x: {bench._colliders.Count} colliders");
            figures[scale] = Rounds.Compare($"battle {scale}x", rounds, Kinds,
                new Rounds.Contender("velto", bench.Ours), new Rounds.Contender("jitter2", bench.Floor))[0];
        }
        if (only is not null) return;
        for (var c = 0; c < 2; c++)
            Console.WriteLine($"battle growth {(c == 0 ? "velto" : "jitter2")}: 1x-10x s^{Growth(figures, 1, 10, c):F2}, "
                              + $"10x-100x s^{Growth(figures, 10, 100, c):F2}, 1x-100x s^{Growth(figures, 1, 100, c):F2}");
    }

    private static double Growth(Dictionary<int, double[]> f, int from, int to, int c) =>
        Math.Log(f[to][c] / f[from][c]) / Math.Log((double)to / from);

    private void StartBattle()
    {
        _game.Random.Reseed(11);
        _game.LoadScene(Scaled);
        for (var i = 0; i <= Warm; i++) _game.Step(Dt);
    }

    private double[] Ours()
    {
        StartBattle();
        return [Rounds.Time(Measured, () => _game.Step(Dt))];
    }

    private double[] Floor()
    {
        using var world = JitterCopy.NewWorld(JVector.Zero);
        var bodies = new RigidBody[_colliders.Count];
        for (var i = 0; i < bodies.Length; i++)
        {
            var (shape, position, orientation, motion) = _colliders[i];
            bodies[i] = JitterCopy.Body(world, JitterCopy.Copy(shape), position, orientation, motion);
        }
        var frame = 0;
        void Frame()
        {
            frame++;
            foreach (var body in bodies)
            {
                // Each flies ahead as a fighter does, and turns a little.
                var forward = JVector.Transform(JVector.UnitZ, body.Orientation);
                // The turn is written beside the place, so the shape moves in the broad phase once.
                body.Data.Orientation = JQuaternion.CreateRotationY(0.01f) * body.Orientation;
                body.Position += forward * (30f * Dt);
            }
            world.Step(Dt, multiThread: false);
            foreach (var body in bodies)
                JitterCopy.Ray(world, body.Position, JVector.Transform(JVector.UnitZ, body.Orientation), 500f);
        }
        for (var i = 0; i < Warm; i++) Frame();
        return [Rounds.Time(Measured, Frame)];
    }

    public void Dispose() => _game.Dispose();
}
