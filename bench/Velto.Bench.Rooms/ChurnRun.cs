using System.Diagnostics;
using Velto.Server;

namespace Velto.Bench.Rooms;

/// <summary>
/// Joins and leaves against an authenticated rooms server in this process: a third of the leavers
/// leave their room (and later join another), a third say goodbye, a third go silent. At the end every
/// room's player list must match the connections really in it, as the server and each player see it,
/// and every newcomer must have been welcomed.
/// </summary>
public sealed class ChurnRun(BenchOptions options)
{
    private const double WelcomeDeadlineMs = 10_000;
    private readonly Random _random = new(5);
    private readonly List<ChurnPlayer> _live = new();
    private int _index, _joins, _unwelcomed, _joinsRefused, _peak;
    private readonly int[] _leaves = new int[3];

    public bool Run()
    {
        using var host = ServerHost.Start(ChildServer.Keyed(ChildServer.LoopbackSettings(authenticate: true)));
        var port = host.RoomsPort;
        var before = Memory();
        var clock = Stopwatch.StartNew();
        while (_joins < options.Churn)
        {
            var now = LoadRecord.Now;
            for (var i = 0; i < 10 && _live.Count < options.Clients; i++) Arrive(port, now);
            Step(now, churning: true);
            _peak = Math.Max(_peak, _live.Count);
        }
        var churned = clock.Elapsed;
        // Silent players end only when the server's timeout runs out; wait it out, and a little more.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(8)) Step(LoadRecord.Now, churning: false);

        var snapshot = host.Rooms.Snapshot();
        var after = Memory();
        var inRooms = _live.Where(p => p.Client.Joined).ToList();
        var expected = inRooms.GroupBy(p => p.Client.RoomName!)
            .ToDictionary(g => g.Key, g => g.Select(p => p.Client.Actor).Order().ToList());
        var serverWrong = expected.Count(e => !snapshot.Rooms.TryGetValue(e.Key, out var actors) || !actors.SequenceEqual(e.Value))
            + snapshot.Rooms.Keys.Count(name => !expected.ContainsKey(name));
        var playersWrong = inRooms.Count(p => !p.Client.RoomActors.SequenceEqual(expected[p.Client.RoomName!]));
        var stillJoining = _live.Count(p => !p.Client.Joined && p.AskedAt > 0);
        Console.WriteLine($"""
            churn: {_joins} joins in {churned.TotalSeconds:F1} s, up to {_peak} players at once
              leaves              {_leaves[0]} left their room, {_leaves[1]} said goodbye, {_leaves[2]} went silent
              joins refused       {_joinsRefused}
              never welcomed      {_unwelcomed}
              at the end          {snapshot.Sessions} sessions for {_live.Count} live players, {snapshot.Rooms.Count} rooms, {inRooms.Count} players in them, {stillJoining} still joining
              rooms the server sees wrongly  {serverWrong}
              players who see their room wrongly  {playersWrong}
              packet layer        {host.Rooms.Security!.Counters}
              memory              managed heap {before.Heap / 1048576.0:F1} -> {after.Heap / 1048576.0:F1} MiB after a full collection, working set {before.WorkingSet / 1048576.0:F0} -> {after.WorkingSet / 1048576.0:F0} MiB; {host.Rooms.Security.LinkCount} links held
            """);
        foreach (var p in _live) p.Client.Quit(silently: false);
        var ok = _unwelcomed == 0 && serverWrong == 0 && playersWrong == 0 && stillJoining == 0 && snapshot.Sessions == _live.Count;
        _live.Clear();
        // Everyone has said goodbye: what the server still holds now, it holds for nobody.
        var sessionsLeft = 0;
        for (var wait = Stopwatch.StartNew(); wait.Elapsed < TimeSpan.FromSeconds(10) && (sessionsLeft = host.Rooms.Snapshot().Sessions) > 0;) Thread.Sleep(100);
        // The keys of ended connections go a moment after them.
        Thread.Sleep(3000);
        var empty = Memory();
        Console.WriteLine($"  after everyone left  {sessionsLeft} sessions, managed heap {empty.Heap / 1048576.0:F1} MiB, working set {empty.WorkingSet / 1048576.0:F0} MiB, {host.Rooms.Security.LinkCount} links held");
        host.Dispose();
        var gone = Memory();
        Console.WriteLine($"  server stopped      managed heap {gone.Heap / 1048576.0:F1} MiB, working set {gone.WorkingSet / 1048576.0:F0} MiB (what the server held is the difference)");
        Console.WriteLine(ok ? "every room matches its connections; every newcomer was welcomed" : "CHURN FOUND A MISMATCH");
        return ok;
    }

    // The process's memory once everything unreachable is collected: the server's and the live players' together.
    private static (long Heap, long WorkingSet) Memory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    private void Arrive(int port, double now)
    {
        var c = new BenchClient(_index++, room: 0, echo: false, record: null, authenticate: true);
        c.Connect(port);
        _live.Add(new ChurnPlayer(c, now));
    }

    private void Step(double now, bool churning)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            var c = p.Client;
            c.Update(now);
            if (!c.Welcomed)
            {
                if (now - p.Born < WelcomeDeadlineMs) continue;
                _unwelcomed++;
                c.Quit(silently: true);
                _live.RemoveAt(i);
                continue;
            }
            if (churning && p.AskedAt == 0 && !c.Joined && now >= p.RejoinAt)
            {
                c.JoinOrCreate($"churn-{_random.Next(options.Rooms)}", 0);
                p.AskedAt = now;
                p.RejoinAt = double.MaxValue;
            }
            if (c.JoinFailed)
            {
                _joinsRefused++;
                c.JoinFailed = false;
                p.AskedAt = 0;
                p.RejoinAt = now;
            }
            if (c.Joined && !p.Counted && p.AskedAt > 0)
            {
                _joins++;
                p.Counted = true;
                p.LeaveAt = now + 200 + _random.NextDouble() * 2000;
            }
            if (churning && c.Joined && now >= p.LeaveAt) Leave(p, i, now);
        }
    }

    private void Leave(ChurnPlayer p, int at, double now)
    {
        var way = (_leaves[0] + _leaves[1] + _leaves[2]) % 3;
        _leaves[way]++;
        if (way == 0)
        {
            // Back in the lobby; it joins another room a moment later.
            p.Client.Leave();
            p.Counted = false;
            p.AskedAt = 0;
            p.LeaveAt = double.MaxValue;
            p.RejoinAt = now + 100 + _random.NextDouble() * 500;
            return;
        }
        p.Client.Quit(silently: way == 2);
        _live.RemoveAt(at);
    }
}
