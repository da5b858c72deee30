using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Diagnostics;
using Velto.Online.Security;
using Velto.Server.Chat;
using Velto.Server.Cluster;
using Velto.Server.Identity;
using Velto.Server.Storage;

namespace Velto.Bench.Services;

/// <summary>
/// Channels of subscribers on loopback, each subscriber publishing one message every 2 s: fan-out latency
/// (publish to each subscriber's receipt) through the chat server beside a bare LiteNetLib fan-out.
/// </summary>
public static class ChatBench
{
    private const double PeriodMs = 2000;
    /// <summary>
    /// Subscribers connected at a time; RunOne waits for a wave to be welcomed before it queues the
    /// next.
    /// </summary>
    private const int Wave = 400;

    /// <summary>The child's side: "chat" is the chat server with tickets ready for the load, "chatfloor" the floor.</summary>
    public static void Serve(string kind, string dir)
    {
        if (kind is "chatfloor" or "chatfloorsealed")
        {
            var floor = new ChatFloor(sealedLayer: kind == "chatfloorsealed");
            ChildProcess.Serve(floor.Start(), floor.Stop);
            return;
        }
        var count = int.Parse(File.ReadAllText(Path.Combine(dir, "count")));
        var subscribers = int.Parse(File.ReadAllText(Path.Combine(dir, "subscribers")));
        var tickets = new ChatTickets(TimeSpan.FromMinutes(30), TimeProvider.System);
        // Each subscriber's ticket gives it its own channel, as a seat gives its room's.
        var connect = ConnectTokens.OfThisProcess();
        // Each subscriber's line: its ticket, then the connect token its hello presents and that token's session key.
        File.WriteAllLines(Path.Combine(dir, "tickets"), Enumerable.Range(0, count).Select(i =>
        {
            var token = connect.Issue(new ConnectClaims("id" + i, "p" + i, 0, 0));
            return string.Join('\t', tickets.Issue(new ChatRights("id" + i, "p" + i, [(i / subscribers).ToString()])),
                Base64Url.EncodeToString(token.Sealed), Base64Url.EncodeToString(token.SessionKey));
        }));
        var settings = new ChatServerSettings
        {
            Port = 0,
            MaxConnections = count + 1000,
            MaxConnectionsPerAddress = count + 1000,
            DisconnectTimeoutMs = 30_000,
        };
        // The server as it runs alone: every line through its channel's grain, the history kept in SQLite.
        var store = SqliteStore.Open(dir);
        var silo = NodeSilo.Start(new ClusterSettings(), null, store, settings, null);
        var relay = new ChatNodeRelay(silo);
        var server = new ChatServer(settings, tickets, relay, tokens: connect);
        silo.Ready.GetAwaiter().GetResult();
        ChildProcess.Serve(server.Start(), () =>
        {
            server.Stop();
            relay.Dispose();
            silo.Dispose();
            store.Dispose();
        });
    }

    /// <summary>Rounds of the three runs, interleaved so a busy machine weighs on each alike; medians over the rounds.</summary>
    public static bool Run(int channels, int subscribers, int seconds, int rounds)
    {
        // One process holds every subscriber, one IPv4 socket each.
        OpenFileLimit.EnsureRoomFor(channels * subscribers);
        var kinds = new[] { "chatfloor", "chatfloorsealed", "chat" };
        var results = kinds.ToDictionary(k => k, _ => new List<Result>());
        for (var round = 0; round < rounds; round++)
            foreach (var kind in kinds)
            {
                results[kind].Add(RunOne(kind, channels, subscribers, seconds));
                Console.WriteLine(results[kind][^1]);
            }
        var (floorMedian, floorP99) = MedianOf(results["chatfloor"]);
        var (sealedMedian, sealedP99) = MedianOf(results["chatfloorsealed"]);
        var (chatMedian, chatP99) = MedianOf(results["chat"]);
        Console.WriteLine($"over {rounds} round(s): bare median {floorMedian:F1} ms p99 {floorP99:F1} ms, sealed median {sealedMedian:F1} ms " +
            $"p99 {sealedP99:F1} ms, chat median {chatMedian:F1} ms p99 {chatP99:F1} ms");
        Console.WriteLine($"chat / bare floor: median {chatMedian / floorMedian:F2}×, p99 {chatP99 / floorP99:F2}× (target within 1.5×)");
        Console.WriteLine($"chat / sealed floor: median {chatMedian / sealedMedian:F2}×, p99 {chatP99 / sealedP99:F2}×");
        // Loss and order decide the return value; the latency ratios above are just printed.
        var clean = results.Values.SelectMany(r => r).All(r => r.Clean);
        Console.WriteLine(clean ? "no message lost or out of order" : "MESSAGES LOST OR OUT OF ORDER");
        return clean;
    }

    internal static (double Median, double P99) MedianOf(List<Result> runs) => (Middle(runs.Select(r => r.Median)), Middle(runs.Select(r => r.P99)));

    private static double Middle(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // Three values use index 1 twice; four average indexes 1 and 2. An empty list would fail
        // here, so Run needs at least one round.
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }

    internal sealed record Result(string Name, int Clients, long Published, long Expected, long Delivered, int OutOfOrder,
        double Median, double P99, TimeSpan ServerCpu, TimeSpan Wall, double PassMs)
    {
        public bool Clean => Delivered == Expected && OutOfOrder == 0;

        public override string ToString() =>
            $"{Name,-24} {Clients} subscribers, {Published} published, {Delivered}/{Expected} delivered, {OutOfOrder} out of order: " +
            $"fan-out median {Median:F1} ms, p99 {P99:F1} ms, server CPU {ServerCpu.TotalSeconds:F1} s over {Wall.TotalSeconds:F0} s, " +
            $"a driver's pass over its subscribers {PassMs:F1} ms";
    }

    private static Result RunOne(string kind, int channels, int subscribers, int seconds)
    {
        var count = channels * subscribers;
        var dir = Directory.CreateTempSubdirectory("velto-bench-chat-").FullName;
        File.WriteAllText(Path.Combine(dir, "count"), count.ToString());
        File.WriteAllText(Path.Combine(dir, "subscribers"), subscribers.ToString());
        var floor = kind != "chat";
        using var server = ChildProcess.Launch(kind, dir);
        var tickets = floor ? new string[count] : File.ReadAllLines(Path.Combine(dir, "tickets"));
        var name = kind switch { "chatfloor" => "bare LiteNetLib fan-out", "chatfloorsealed" => "sealed LiteNetLib fan-out", _ => "velto chat" };
        var result = Drive(name, subscribers, seconds, floor, sealedLayer: kind != "chatfloor", tickets, _ => server.Port, () => server.CpuTime);
        Directory.Delete(dir, recursive: true);
        return result;
    }

    /// <summary>
    /// The load on servers already up: subscriber i (with ticket i) on channel i / <paramref name="subscribers"/>,
    /// at the port <paramref name="portOf"/> gives it; <paramref name="cpu"/> is the servers' CPU time together.
    /// </summary>
    internal static Result Drive(string name, int subscribers, int seconds, bool floor, bool sealedLayer, string?[] tickets,
        Func<int, int> portOf, Func<TimeSpan> cpu)
    {
        var count = tickets.Length;
        var record = new ChatRecord(count, (int)(seconds * 1000 / PeriodMs) + 8);
        // A line is the ticket, then the connect token its hello presents and that token's session key.
        var parts = tickets.Select(l => l?.Split('\t')).ToArray();
        var clients = Enumerable.Range(0, count).Select(i => new ChatLoadClient(i, i / subscribers, floor, sealedLayer, record,
            parts[i] is [_, var token, var key] ? ConnectToken.FromWire(token, key) : null)).ToArray();
        var threads = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var work = Enumerable.Range(0, threads).Select(_ => new ConcurrentQueue<Action>()).ToArray();
        var sending = false;
        // Passes of the drivers over their subscribers: the load's own delay on each send and receipt.
        long passes = 0;
        var done = false;
        var drivers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = clients.Where(c => c.Index % threads == t).ToArray();
            while (!Volatile.Read(ref done))
            {
                while (work[t].TryDequeue(out var job)) job();
                var now = ChatRecord.Now;
                var send = Volatile.Read(ref sending);
                foreach (var c in mine)
                {
                    c.Update(now);
                    if (send && now >= c.NextSend)
                    {
                        c.Publish(now);
                        c.NextSend += PeriodMs;
                    }
                }
                Interlocked.Increment(ref passes);
                Thread.Sleep(0);
            }
            foreach (var c in mine) c.Stop();
        }) { IsBackground = true }).ToArray();
        foreach (var d in drivers) d.Start();

        foreach (var wave in clients.Chunk(Wave))
        {
            foreach (var c in wave) work[c.Index % threads].Enqueue(() => c.Connect(portOf(c.Index), parts[c.Index]?[0] ?? ""));
            WaitFor(() => wave.All(c => c.Connected && c.Welcomed), "a wave of subscribers to connect");
        }
        foreach (var c in clients) work[c.Index % threads].Enqueue(c.Subscribe);
        WaitFor(() => clients.All(c => c.Subscribed), "every subscription");

        var random = new Random(1);
        var start = ChatRecord.Now + 100;
        foreach (var c in clients) c.NextSend = start + random.NextDouble() * PeriodMs;
        var cpuBefore = cpu();
        var passesBefore = Interlocked.Read(ref passes);
        var clock = Stopwatch.StartNew();
        Volatile.Write(ref sending, true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref sending, false);
        var wall = clock.Elapsed;
        var serverCpu = cpu() - cpuBefore;
        var passMs = wall.TotalMilliseconds * threads / (Interlocked.Read(ref passes) - passesBefore);
        // A driver may have sent once more after the flag fell; the count is taken once they are all still.
        Thread.Sleep(200);
        var published = clients.Sum(c => (long)c.Sent);
        WaitFor(() => record.Delivered >= published * subscribers, "the last messages", TimeSpan.FromSeconds(15), throwOnTimeout: false);
        Volatile.Write(ref done, true);
        foreach (var d in drivers) d.Join();
        var (median, p99) = record.Percentiles();
        return new Result(name, count, published, published * subscribers,
            record.Delivered, record.OutOfOrder, median, p99, serverCpu, wall, passMs);
    }

    /// <summary>
    /// Polls from the main thread every 10 ms while the drivers do the work; the limit is 60 s
    /// unless given.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what, TimeSpan? limit = null, bool throwOnTimeout = true)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (limit ?? TimeSpan.FromSeconds(60)))
            {
                if (throwOnTimeout) throw new TimeoutException($"Waited too long for {what}.");
                return;
            }
            Thread.Sleep(10);
        }
    }
}
