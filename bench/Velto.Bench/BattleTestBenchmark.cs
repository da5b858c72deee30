using BenchmarkDotNet.Attributes;
using Velto.Engine;
using Velto.Game;
using Velto.Game.scenes;

namespace Velto.Bench.Game;

/// <summary>
/// The battle sandbox headless: 20 seconds after its first second, reported per frame of 1/60 s; the load
/// and that first second are set up apart and not counted. The 10× and 100× fleets (120 and 1,200 enemy
/// fighters, and so on) show how the frame grows; `floors battle` sets it beside bare Jitter2.
/// </summary>
[MemoryDiagnoser]
public class BattleTestBenchmark
{
    private const int Frames = 20 * 60;
    private const string Scaled = "battletest scaled";
    private Engine.Game _game = null!;

    [Params(1, 10, 100)]
    public int FleetScale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new Engine.Game(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-battle"), Seed: 11));
        VeltoGame.Install(_game);
        _game.Catalog.Add(Scaled, scene => BattleTestScene.Build(scene, FleetScale));
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [IterationSetup]
    public void LoadBattle()
    {
        _game.Random.Reseed(11);
        _game.LoadScene(Scaled);
        for (var i = 0; i <= 60; i++) _game.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long Battle()
    {
        for (var i = 0; i < Frames; i++) _game.Step(1f / 60f);
        return _game.Clock.FrameCount;
    }
}
