using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velto.Bench.Rooms;

/// <summary>
/// One run of the load against the echo and the rooms server at once, from the same driver threads,
/// so both meet the same machine at the same moment: connect, join and make ships, send, drain, count.
/// </summary>
public sealed class LoadRun(BenchOptions options, bool authenticate)
{
    private readonly ConcurrentQueue<Action>[] _work = Enumerable.Range(0, options.Threads).Select(_ => new ConcurrentQueue<Action>()).ToArray();
    private volatile bool _sending, _done;

    public (LoadResult Echo, LoadResult Rooms) Run()
    {
        using var echoServer = ChildServer.Launch("echo");
        using var roomsServer = ChildServer.Launch(authenticate ? "rooms" : "rooms-open");
        var maxSeq = options.Seconds * options.TransformHz + 64;
        var echoRecord = new LoadRecord(options.Clients, maxSeq);
        var roomsRecord = new LoadRecord(options.Clients, maxSeq);
        var echoes = Clients(echo: true, echoRecord);
        var players = Clients(echo: false, roomsRecord);
        var all = echoes.Concat(players).ToArray();
        // Each thread drives echo and rooms clients in turn.
        var drivers = Enumerable.Range(0, options.Threads)
            .Select(t => new Thread(() => Drive(t, all.Where(c => c.Index % options.Threads == t).OrderBy(c => c.Index).ToArray())) { IsBackground = true })
            .ToArray();
        foreach (var d in drivers) d.Start();

        OnEach(echoes, c => c.Connect(echoServer.Port));
        OnEach(players, c => c.Connect(roomsServer.Port));
        WaitFor(() => all.All(c => c.Connected), "every client to connect");
        JoinRooms(players);

        var (echoCpu, roomsCpu) = (echoServer.CpuTime, roomsServer.CpuTime);
        var clock = Stopwatch.StartNew();
        var random = new Random(1);
        var start = LoadRecord.Now;
        foreach (var c in all)
        {
            // Spread the sends over the period, as players' frames would be.
            c.NextTransform = start + random.NextDouble() * 1000.0 / options.TransformHz;
            c.NextCall = start + random.NextDouble() * 1000.0;
        }
        _sending = true;
        Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
        _sending = false;
        (echoCpu, roomsCpu) = (echoServer.CpuTime - echoCpu, roomsServer.CpuTime - roomsCpu);
        var wall = clock.Elapsed;
        Thread.Sleep(2000);
        _done = true;
        foreach (var d in drivers) d.Join();
        foreach (var c in all) c.Quit(silently: false);

        return (Result("bare LiteNetLib echo", echoes, echoRecord, echoCpu, wall),
            Result(authenticate ? "rooms server, authenticated" : "rooms server, unauthenticated", players, roomsRecord, roomsCpu, wall));
    }

    private BenchClient[] Clients(bool echo, LoadRecord record) => Enumerable.Range(0, options.Clients)
        .Select(i => new BenchClient(i, i / options.ClientsPerRoom, echo, record, authenticate: !echo && authenticate))
        .ToArray();

    private LoadResult Result(string name, BenchClient[] clients, LoadRecord record, TimeSpan cpu, TimeSpan wall) =>
        new(name, options, record, clients.Sum(c => c.TransformsSent), clients.Sum(c => c.CallsSent), cpu, wall);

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

    public static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"Waited a minute for {what}.");
            Thread.Sleep(10);
        }
    }
}
