/*
 * Plays a three player match for 1200 frames at the enemy cap and prints how it went: the time
 * taken, each game's connection, scene and ships, its log entries above or below plain
 * information, and the server's totals. It asserts nothing itself, so it fails only when a step
 * throws or a wait runs out.
 */
using Velto.Engine.Platform;
using Velto.Game.multiplayer;
using Xunit.Abstractions;

namespace Velto.Game.Tests.multiplayer;

public sealed class ScratchTests(ITestOutputHelper output) : IDisposable
{
    private readonly MatchHarness _net = new();
    public void Dispose() => _net.Dispose();

    [Fact]
    public void Explore()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        // Each game must see 14 enemies in its own scene before the timing starts, which keeps
        // joining, loading and filling up out of the measured time.
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.Enemies.Count == 14), "cap");
        var calls = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _net.StepFrames(1200, () =>
        {
            foreach (var g in new[] { a, b, c })
                foreach (var s in g.Ships) { }
        });
        output.WriteLine($"1200 frames in {sw.Elapsed.TotalSeconds:0.0} s");
        foreach (var g in new[] { a, b, c })
        {
            output.WriteLine($"{g.Rooms.LocalPlayer.ActorNumber}: connected {g.Rooms.IsConnected} scene {g.SceneName} enemies {g.Enemies.Count}");
            foreach (var s in g.Ships)
            {
                var h = s.GetComponent<multiplayerhealth>()!;
                output.WriteLine($"  ship {s.OwnerActorNumber}: health {h.health:0.00} lifes {h.lifes} tag {s.Object.Tag}");
            }
            // Prints at most the first ten entries of the recent log that are not of level Info.
            foreach (var e in g.T.Game.Log.Recent.Where(e => e.Level != LogLevel.Info).Take(10)) output.WriteLine("  " + e.Level + " " + e.Text);
        }
        output.WriteLine(_net.Server.Rooms.Totals.ToString());
    }
}
