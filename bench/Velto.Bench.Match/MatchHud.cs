using System.Diagnostics;
using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Game.Tests.multiplayer;

namespace Velto.Bench.Match;

/// <summary>
/// What the match HUD's live parts cost the master's frame: the name tags' layout, the live score, the feed,
/// the connection readout and the target marks kept off the panels, on, beside the same match with them off
/// (the floor), in alternating rounds of the same length; each round's mean, p99 and bytes allocated a frame.
/// </summary>
internal static class MatchHud
{
    public static int Run(TimeSpan round, int rounds)
    {
        using var net = new MatchHarness();
        var games = Enumerable.Range(0, 3).Select(_ => net.ReadyInLobby()).ToArray();
        MatchPlay.Start(net, games);
        var master = games[0];
        var marks = master.Scene.FindFirst<TargetMarks>()!;
        var panels = marks.panels;
        Behaviour[] parts = [master.Scene.FindFirst<NameTagLayout>()!, master.Scene.FindFirst<MatchScores>()!, master.Scene.FindFirst<MatchFeed>()!,
            master.Scene.FindFirst<ConnectionReadout>()!];
        net.StepRealTime(2);
        var results = new Dictionary<bool, List<(double Mean, double P99, double Bytes)>> { [true] = new(), [false] = new() };
        for (var r = 0; r < rounds * 2; r++)
        {
            var on = r % 2 == 0;
            foreach (var p in parts) p.Enabled = on;
            marks.panels = on ? panels : null;
            results[on].Add(Measure(net, games, round));
        }
        foreach (var on in new[] { true, false })
        {
            var list = results[on];
            Console.WriteLine($"{(on ? "HUD on " : "floor  ")}: mean {string.Join(" ", list.Select(x => x.Mean.ToString("0.000")))} ms; "
                + $"p99 {string.Join(" ", list.Select(x => x.P99.ToString("0.000")))} ms; allocated a frame {string.Join(" ", list.Select(x => x.Bytes.ToString("0")))} B");
        }
        return 0;
    }

    private static (double Mean, double P99, double Bytes) Measure(MatchHarness net, PlayerGame[] games, TimeSpan duration)
    {
        var master = games[0];
        var times = new List<double>();
        long bytes = 0;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; clock.Elapsed < duration; frame++)
        {
            MatchPlay.HoldFire(master);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            master.T.Step();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            foreach (var g in games.Skip(1)) g.T.Step();
            var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        times.Sort();
        return (times.Average(), times[(int)(times.Count * 0.99)], bytes / (double)times.Count);
    }
}
