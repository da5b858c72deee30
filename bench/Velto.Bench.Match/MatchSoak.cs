using System.Diagnostics;
using Velto.Game.multiplayer;
using Velto.Game.Tests.multiplayer;

namespace Velto.Bench.Match;

/// <summary>
/// Back-to-back matches of three headless games on the real rooms server, at 60 frames a second of real time,
/// until the time is up: each match is played with every laser on against 14 enemies held in reach, firing
/// every frame they can, and a new room is made as soon as every ship is out of lives (about a minute).
/// Every 30 s it prints the server's totals (connections, kept
/// calls, calls not kept by closed rooms, dropped connections), the process's memory (working set, the managed heap
/// live after a full collection, and committed) and the log lines. An
/// error line in any game's log ends the run.
/// </summary>
internal static class MatchSoak
{
    private static readonly TimeSpan ReportEvery = TimeSpan.FromSeconds(30);

    public static int Run(TimeSpan duration)
    {
        using var net = new MatchHarness();
        var games = Enumerable.Range(0, 3).Select(_ => net.ReadyInLobby()).ToArray();
        var logs = new MatchPlay.LogCount();
        foreach (var g in games) logs.Watch(g);
        var clock = Stopwatch.StartNew();
        var nextReport = TimeSpan.Zero;
        var matches = 0;
        Console.WriteLine("seconds,matches,sessions,rooms,kept_calls,calls_not_kept,dropped,working_set_mb,live_heap_mb,gc_committed_mb,info_lines,warnings");
        while (clock.Elapsed < duration)
        {
            MatchPlay.Start(net, games);
            while (!MatchPlay.AllOut(games))
            {
                MatchPlay.HoldFire(games[0]);
                net.StepRealTime(0.25);
                if (clock.Elapsed >= nextReport)
                {
                    Report(net, clock, matches, logs);
                    nextReport += ReportEvery;
                }
            }
            MatchPlay.Leave(net, games);
            matches++;
        }
        Report(net, clock, matches, logs);
        foreach (var line in logs.Distinct) Console.WriteLine("  " + line);
        return net.Server.Rooms.Snapshot().Dropped == 0 ? 0 : 1;
    }

    private static void Report(MatchHarness net, Stopwatch clock, int matches, MatchPlay.LogCount logs)
    {
        var t = net.Server.Rooms.Snapshot();
        Console.WriteLine(string.Join(",", (int)clock.Elapsed.TotalSeconds, matches, t.Sessions, t.Rooms.Count,
            t.Sizes.Values.Sum(r => r.BufferedCalls), t.Sizes.Values.Sum(r => r.FoldedCalls), t.Dropped,
            Environment.WorkingSet / (1 << 20), GC.GetTotalMemory(forceFullCollection: true) / (1 << 20), GC.GetGCMemoryInfo().TotalCommittedBytes / (1 << 20),
            logs.Info, logs.Warnings));
    }
}
