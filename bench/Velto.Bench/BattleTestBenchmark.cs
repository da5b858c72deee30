using BenchmarkDotNet.Attributes;
using Velto.Engine;
using Velto.Game;
using Velto.Game.scenes;

namespace Velto.Bench.Game;

/// <summary>
/// The battle sandbox headless: its first 20 seconds from the load, reported per frame of 1/60 s. The 10×
/// fleet (120 enemy fighters, 60 allies and ten times every other craft) shows how the frame grows.
/// </summary>
[MemoryDiagnoser]
public class BattleTestBenchmark
{
    private const int Frames = 20 * 60;
    private const string Scaled = "battletest scaled";
    private Engine.Game _game = null!;

    [Params(1, 10)]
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

    [Benchmark(OperationsPerInvoke = Frames)]
    public long Battle()
    {
        _game.Random.Reseed(11);
        _game.LoadScene(Scaled);
        for (var i = 0; i < Frames; i++) _game.Step(1f / 60f);
        return _game.Clock.FrameCount;
    }
}
