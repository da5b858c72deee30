using Velto.Engine;
using Velto.Engine.Platform;
using Velto.Game;
using Velto.Game.assets;

namespace Velto.Bench.Game;

/// <summary>
/// The simulation side of missions' frames headless (scene update, HUD, physics; no drawing): each mission
/// loaded afresh, its first frame timed apart, then the frames of a minute of play, by the thread's processor
/// clock; mean, p99 and the worst frame. The assets are made first, as the game's warm-up makes them before
/// a mission is reached from the menu. What the window adds is measured beside its floor by scene-frames.sh.
/// </summary>
internal static class MissionFrames
{
    private const float Dt = 1f / 60f;
    private const int Frames = 3600;

    public static void Run(int first, int last)
    {
        IPolledService warmUp = new AssetWarmUp();
        warmUp.Poll();
        warmUp.Poll();
        ((AssetWarmUp)warmUp).Making!.Wait();
        for (var level = first; level <= last; level++)
        {
            using var game = new Engine.Game(new GameOptions(Path.Combine(Path.GetTempPath(), "velto-bench-missions"), Seed: 7));
            VeltoGame.Install(game);
            game.LoadScene("level" + level);
            var start = ThreadClock.Milliseconds();
            game.Step(Dt);
            var firstFrame = ThreadClock.Milliseconds() - start;
            var frames = new double[Frames];
            for (var i = 0; i < Frames; i++)
            {
                var t0 = ThreadClock.Milliseconds();
                game.Step(Dt);
                frames[i] = ThreadClock.Milliseconds() - t0;
            }
            Array.Sort(frames);
            Console.WriteLine($"level{level}: first frame {firstFrame:F1} ms; then mean {frames.Average():F3} ms, p99 {frames[Frames * 99 / 100]:F3} ms, worst {frames[^1]:F2} ms");
        }
    }
}
