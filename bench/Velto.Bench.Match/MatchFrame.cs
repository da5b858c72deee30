using System.Diagnostics;
using Velto.Game.multiplayer;
using Velto.Game.Tests.multiplayer;

namespace Velto.Bench.Match;

/// <summary>
/// The master's match frame with three players and 14 enemies held in reach so they fire whenever they can,
/// every device stepped at 60 frames a second of real time: the time of the master's own frame, how many
/// enemies fire, and what each client sends and receives (through a counting relay, with IPv4 and UDP headers).
/// </summary>
internal static class MatchFrame
{
    private const int HeaderBytes = 28;

    public static int Run(TimeSpan duration)
    {
        using var net = new MatchHarness();
        var relays = Enumerable.Range(0, 3).Select(_ => new UdpRelay(net.Server.RoomsPort)).ToArray();
        try
        {
            var games = relays.Select(r => net.ReadyInLobby(relay: r)).ToArray();
            MatchPlay.Start(net, games);
            MatchPlay.HoldFire(games[0]);
            net.StepRealTime(2);
            Measure(games, relays, duration);
            return 0;
        }
        finally
        {
            foreach (var r in relays) r.Dispose();
        }
    }

    private static void Measure(PlayerGame[] games, UdpRelay[] relays, TimeSpan duration)
    {
        var master = games[0];
        var before = relays.Select(r => r.Counts).ToArray();
        var times = new List<double>();
        long firing = 0;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; clock.Elapsed < duration; frame++)
        {
            MatchPlay.HoldFire(master);
            var started = Stopwatch.GetTimestamp();
            master.T.Step();
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            foreach (var g in games.Skip(1)) g.T.Step();
            firing += master.Scene.FindAll<enemymultiplayer>().Count(e => e.lr is { Enabled: true });
            var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        times.Sort();
        Console.WriteLine($"master frame over {times.Count} frames ({seconds:0} s): mean {times.Average():0.000} ms, median {times[times.Count / 2]:0.000} ms, "
                          + $"p99 {times[(int)(times.Count * 0.99)]:0.000} ms, max {times[^1]:0.000} ms; enemies with the beam on, a frame: {firing / (double)times.Count:0.0}");
        for (var i = 0; i < games.Length; i++)
        {
            var (sb, sd, rb, rd) = relays[i].Counts;
            var sent = (sb - before[i].SentBytes + HeaderBytes * (sd - before[i].SentDatagrams)) / seconds;
            var received = (rb - before[i].ReceivedBytes + HeaderBytes * (rd - before[i].ReceivedDatagrams)) / seconds;
            Console.WriteLine($"player {i + 1}{(i == 0 ? " (master)" : "")}: sends {sent:0} B/s in {(sd - before[i].SentDatagrams) / seconds:0} datagrams/s, "
                              + $"receives {received:0} B/s in {(rd - before[i].ReceivedDatagrams) / seconds:0} datagrams/s");
        }
    }
}
