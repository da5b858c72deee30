/*
 * Launches the servers of each target, drives all clients from a fixed set of threads and returns
 * one result per target. The calling thread sets the phases: it queues actions such as connect and
 * join, waits for their effect, then switches sending on and off. Each client belongs to the
 * driver thread given by its index modulo the thread count, and until the drivers end, its network
 * calls must go through that thread's queue. Servers are disposed even when a phase times out.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velto.Bench.Rooms;

/// <summary>
/// One run of the load against every target at once, from the same driver threads, so each meets the
/// same machine at the same moment: connect, join and make ships, send, drain, count.
/// </summary>
public sealed class LoadRun(BenchOptions options, IReadOnlyList<LoadTarget> targets)
{
    private readonly ConcurrentQueue<Action>[] _work = Enumerable.Range(0, options.Threads).Select(_ => new ConcurrentQueue<Action>()).ToArray();
    private volatile bool _sending, _done;

    public IReadOnlyList<LoadResult> Run()
    {
        // Reading the property creates the key and puts it in this process's environment, which
        // must happen before a child starts and inherits it.
        _ = BenchTokens.KeyText;
        var servers = targets.Select(Launch).ToArray();
        try
        {
            return Load(servers);
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    /// <summary>The servers of a target: the port a room's players come in at, and their CPU time together.</summary>
    private sealed record Servers(Func<int, int> PortOf, Func<TimeSpan> Cpu, IDisposable Processes) : IDisposable
    {
        /// <summary>
        /// The hello flood aims here; in a cluster that is the node where room 0 comes in.
        /// </summary>
        public int Port => PortOf(0);
        public TimeSpan CpuTime => Cpu();
        public void Dispose() => Processes.Dispose();
    }

    private static Servers Launch(LoadTarget target)
    {
        if (target.Nodes <= 1)
        {
            var child = ChildProcess.Launch(target.Kind);
            return new Servers(_ => child.Port, () => child.CpuTime, child);
        }
        var cluster = BenchCluster.Start(target.Nodes, key: BenchTokens.KeyText);
        // Rooms are spread over the nodes by number: with 3 nodes, the players of room 4 all come
        // in at node 1.
        return new Servers(room => cluster.RoomsPort(room % target.Nodes), () => cluster.CpuTime, cluster);
    }

    private IReadOnlyList<LoadResult> Load(Servers[] servers)
    {
        // Room for every pose sequence number a client can reach, with 64 to spare: 30 s at 20 Hz
        // gives 664.
        var maxSeq = options.Seconds * options.TransformHz + 64;
        var records = targets.Select(_ => new LoadRecord(options.Clients, maxSeq)).ToArray();
        // Consecutive indices share a room: with 3 per room, client 7 is the second player of room
        // 2. Clients of one target share its record.
        var clients = targets.Select((t, i) => Enumerable.Range(0, options.Clients)
            .Select(c => new BenchClient(c, c / options.ClientsPerRoom, t.Echo, records[i], t.Sealed)).ToArray()).ToArray();
        var all = clients.SelectMany(c => c).ToArray();
        // Each thread drives the clients of every target in turn.
        var drivers = Enumerable.Range(0, options.Threads)
            .Select(t => new Thread(() => Drive(t, all.Where(c => c.Index % options.Threads == t).OrderBy(c => c.Index).ToArray())) { IsBackground = true })
            .ToArray();
        foreach (var d in drivers) d.Start();

        // The flood starts before anyone connects, so the newcomers connect through it.
        using var floods = new Floods(targets.Select((t, i) => t.HellosPerSecond > 0 ? new HelloFlood(servers[i].Port, t.HellosPerSecond) : null));
        for (var i = 0; i < targets.Count; i++)
        {
            var server = servers[i];
            OnEach(clients[i], c => c.Connect(server.PortOf(c.Room)));
        }
        WaitFor(() => all.All(c => c.Connected), "every client to connect");
        for (var i = 0; i < targets.Count; i++)
            if (!targets[i].Echo) JoinRooms(clients[i]);
        // Ship creation has only been queued and nothing confirms it, so it gets a second to
        // finish before the CPU baseline is read.
        Thread.Sleep(1000);

        var cpuBefore = servers.Select(s => s.CpuTime).ToArray();
        var clock = Stopwatch.StartNew();
        var random = new Random(1);
        var start = LoadRecord.Now;
        foreach (var c in all)
        {
            // Spread the sends over the period, as players' frames would be.
            c.NextTransform = start + random.NextDouble() * 1000.0 / options.TransformHz;
            c.NextCall = start + random.NextDouble() * 1000.0;
        }
        // The volatile write comes after the send times are set, so a driver that sees it also
        // sees them.
        _sending = true;
        Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
        _sending = false;
        // Read before the drain, so the CPU time covers the sending period only.
        var cpu = servers.Select((s, i) => s.CpuTime - cpuBefore[i]).ToArray();
        var wall = clock.Elapsed;
        // The drivers keep updating their clients here, so messages still in flight arrive and are
        // not counted as lost.
        Thread.Sleep(2000);
        _done = true;
        // Once the drivers have ended, this thread may touch the clients itself.
        foreach (var d in drivers) d.Join();
        foreach (var c in all) c.Quit(silently: false);

        return targets.Select((t, i) => new LoadResult(t.Name, options, records[i],
            clients[i].Sum(c => c.TransformsSent), clients[i].Sum(c => c.CallsSent), cpu[i], wall)).ToArray();
    }

    // Players join in turn so actor numbers follow the client indices; then each makes its ship.
    private void JoinRooms(BenchClient[] clients)
    {
        // A turn must be fully joined before the next starts, because BenchClient works out a
        // sender's index from actor numbers. Client 7 as actor 2 puts its room's first player at 7
        // - 1 = 6.
        for (var turn = 0; turn < options.ClientsPerRoom; turn++)
        {
            var joining = clients.Where(c => c.Index % options.ClientsPerRoom == turn).ToArray();
            OnEach(joining, c => c.JoinOrCreate($"bench-{c.Room}", options.ClientsPerRoom));
            WaitFor(() => joining.All(c => c.Joined), $"players of turn {turn + 1} to join");
        }
        // The ship's view id is built from the actor number, so this has to follow the joins.
        OnEach(clients, c => c.CreateShip());
    }

    private void OnEach(BenchClient[] clients, Action<BenchClient> action)
    {
        // Only queues the action; callers that need its effect must wait for it.
        foreach (var c in clients) _work[c.Index % options.Threads].Enqueue(() => action(c));
    }

    private void Drive(int thread, BenchClient[] mine)
    {
        while (!_done)
        {
            while (_work[thread].TryDequeue(out var action)) action();
            var now = LoadRecord.Now;
            foreach (var c in mine)
            {
                if (_sending)
                {
                    if (now >= c.NextTransform)
                    {
                        c.SendTransform(now);
                        // Advancing from the due time, not from now, keeps the average rate when a
                        // pass runs late: at 20 Hz the steps stay 50 ms and missed poses are made
                        // up one per pass.
                        c.NextTransform += 1000.0 / options.TransformHz;
                    }
                    if (now >= c.NextCall)
                    {
                        c.SendBufferedCall(now);
                        c.NextCall += 1000.0 / options.CallsPerSecond;
                    }
                }
                // Runs in every phase, since connecting, joining and draining depend on it as much
                // as sending does.
                c.Update(now);
            }
            Thread.Yield();
        }
    }

    private sealed class Floods(IEnumerable<HelloFlood?> floods) : IDisposable
    {
        /// <summary>
        /// Targets without a flood come in as null, and OfType drops them.
        /// </summary>
        private readonly HelloFlood[] _floods = [.. floods.OfType<HelloFlood>()];

        public void Dispose()
        {
            foreach (var f in _floods) f.Dispose();
        }
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Waited a minute for {what}.");
            Thread.Sleep(10);
        }
    }
}
