using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velto.Bench.Rooms;

/// <summary>One run of the load against one server: connect, (join and create ships,) send, drain, count.</summary>
public sealed class LoadRun(BenchOptions options, bool echo)
{
    private readonly ConcurrentQueue<Action>[] _work = Enumerable.Range(0, options.Threads).Select(_ => new ConcurrentQueue<Action>()).ToArray();
    private volatile bool _sending, _done;

    public LoadResult Run()
    {
        using var server = ChildServer.Launch(echo ? "echo" : "rooms");
        var record = new LoadRecord(options.Clients, options.Seconds * options.TransformHz + 64);
        var clients = Enumerable.Range(0, options.Clients)
            .Select(i => new BenchClient(i, i / options.ClientsPerRoom, echo, record)).ToArray();
        var drivers = Enumerable.Range(0, options.Threads)
            .Select(t => new Thread(() => Drive(t, clients.Where(c => c.Index % options.Threads == t).ToArray())) { IsBackground = true })
            .ToArray();
        foreach (var d in drivers) d.Start();

        OnEach(clients, c => c.Connect(server.Port));
        WaitFor(() => clients.All(c => c.Connected), "every client to connect");
        if (!echo) JoinRooms(clients);

        var cpuBefore = server.CpuTime;
        var clock = Stopwatch.StartNew();
        var random = new Random(1);
        var start = LoadRecord.Now;
        foreach (var c in clients)
        {
            // Spread the sends over the period, as players' frames would be.
            c.NextTransform = start + random.NextDouble() * 1000.0 / options.TransformHz;
            c.NextCall = start + random.NextDouble() * 1000.0;
        }
        _sending = true;
        Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
        _sending = false;
        var cpu = server.CpuTime - cpuBefore;
        var wall = clock.Elapsed;
        Thread.Sleep(2000);
        _done = true;
        foreach (var d in drivers) d.Join();
        foreach (var c in clients) c.Stop();

        return new LoadResult(echo ? "bare LiteNetLib echo" : "rooms server", options, record,
            clients.Sum(c => c.TransformsSent), clients.Sum(c => c.CallsSent), cpu, wall);
    }

    // Players join in turn so actor numbers follow the client indices; then each makes its ship.
    private void JoinRooms(BenchClient[] clients)
    {
        for (var turn = 0; turn < options.ClientsPerRoom; turn++)
        {
            var joining = clients.Where(c => c.Index % options.ClientsPerRoom == turn).ToArray();
            OnEach(joining, c => c.JoinOrCreate($"bench-{c.Room}", options.ClientsPerRoom));
            WaitFor(() => joining.All(c => c.Joined), $"players of turn {turn + 1} to join");
        }
        OnEach(clients, c => c.CreateShip());
        Thread.Sleep(1000);
    }

    private void OnEach(BenchClient[] clients, Action<BenchClient> action)
    {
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
                        c.NextTransform += 1000.0 / options.TransformHz;
                    }
                    if (now >= c.NextCall)
                    {
                        c.SendBufferedCall(now);
                        c.NextCall += 1000.0 / options.CallsPerSecond;
                    }
                }
                c.Update(now);
            }
            Thread.Yield();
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
