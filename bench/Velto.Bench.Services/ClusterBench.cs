using System.Diagnostics;
using Velto.Server.Chat;
using Velto.Server.Identity;
using Velto.Server.Storage;
using Velto.Server.Tests.Cluster;

namespace Velto.Bench.Services;

/// <summary>
/// The cluster beside one process on the same PostgreSQL, in alternating runs (each side first in turn): clan
/// seats taken at once through every node, and the chat's fan-out with each channel's subscribers spread over
/// the nodes.
/// </summary>
public static class ClusterBench
{
    /// <param name="lookups">Players looking up a seat at once: the rest arrive as those before them are seated.</param>
    public static bool Run(string what, int nodes, int players, int lookups, int channels, int subscribers, int seconds, int rounds)
    {
        if (BenchCluster.Unavailable is { } why)
        {
            Console.WriteLine(why);
            return false;
        }
        var ok = true;
        if (what is "cluster" or "cluster-seats") Seats(nodes, players, lookups, rounds);
        if (what is "cluster" or "cluster-chat") ok &= Chat(nodes, channels, subscribers, seconds, rounds);
        return ok;
    }

    private static void Seats(int nodes, int players, int lookups, int rounds)
    {
        var rates = new Dictionary<int, List<double>> { [1] = new(), [nodes] = new() };
        for (var round = 0; round < rounds; round++)
            foreach (var side in round % 2 == 0 ? new[] { 1, nodes } : [nodes, 1])
            {
                var rate = SeatsASecond(side, players, lookups);
                Console.WriteLine($"{Side(side)}: {players} seats, {lookups} looking up at once, at {rate:F1} a second");
                rates[side].Add(rate);
            }
        Console.WriteLine($"seats a second over {rounds} round(s): one process {Spread(rates[1])}, {nodes} nodes {Spread(rates[nodes])}; " +
            $"cluster / one process {Median(rates[nodes]) / Median(rates[1]):F2}×");
    }

    /// <summary>Players logged in as the back-end would log them in, player i taking a seat through node i % nodes.</summary>
    private static double SeatsASecond(int nodes, int players, int lookups)
    {
        using var cluster = BenchCluster.Start(nodes, clustered: nodes > 1);
        using var store = PostgresStore.Open(cluster.Connection);
        var tokens = new TokenBook(store, TimeProvider.System, new IdentitySettings().MaxSessionsPerAccount);
        var sessions = Enumerable.Range(0, players).Select(i => Session(store, tokens, i).GetAwaiter().GetResult()).ToArray();
        var https = cluster.Nodes.Select(n => new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{n.Port}/db/") }).ToArray();
        var clock = Stopwatch.StartNew();
        using var turns = new SemaphoreSlim(lookups);
        var seats = Task.WhenAll(sessions.Select(async (s, i) =>
        {
            await turns.WaitAsync();
            try
            {
                return await ClanLookUp.TakeSeat(https[i % nodes], s);
            }
            finally
            {
                turns.Release();
            }
        })).GetAwaiter().GetResult();
        var rate = players / clock.Elapsed.TotalSeconds;
        foreach (var http in https) http.Dispose();
        if (seats.Distinct().Count() != players) throw new InvalidOperationException($"{players} players got {seats.Distinct().Count()} distinct seats.");
        return rate;
    }

    private static async Task<string> Session(PostgresStore store, TokenBook tokens, int i)
    {
        var identity = (await store.AddIdentityAsync("seat" + i, "not a hash", 1))!.Value;
        var account = (await store.FindOrCreatePlayerAsync(identity, true, "seat-player-" + i, 1))!.Account.Id;
        return await tokens.IssueAsync(TokenKind.Session, account, TimeSpan.FromHours(1));
    }

    private static bool Chat(int nodes, int channels, int subscribers, int seconds, int rounds)
    {
        OpenFileLimit.EnsureRoomFor(channels * subscribers);
        var results = new Dictionary<int, List<ChatBench.Result>> { [1] = new(), [nodes] = new() };
        for (var round = 0; round < rounds; round++)
            foreach (var side in round % 2 == 0 ? new[] { 1, nodes } : [nodes, 1])
            {
                results[side].Add(ChatOver(side, channels, subscribers, seconds));
                Console.WriteLine(results[side][^1]);
            }
        var (oneMedian, oneP99) = ChatBench.MedianOf(results[1]);
        var (manyMedian, manyP99) = ChatBench.MedianOf(results[nodes]);
        Console.WriteLine($"chat p99 per run: one process {string.Join(", ", results[1].Select(r => $"{r.P99:F1}"))} ms, " +
            $"{nodes} nodes {string.Join(", ", results[nodes].Select(r => $"{r.P99:F1}"))} ms");
        Console.WriteLine($"over {rounds} round(s): one process median {oneMedian:F1} ms p99 {oneP99:F1} ms, {nodes} nodes median {manyMedian:F1} ms " +
            $"p99 {manyP99:F1} ms; cluster / one process: median {manyMedian / oneMedian:F2}×, p99 {manyP99 / oneP99:F2}×");
        var clean = results.Values.SelectMany(r => r).All(r => r.Clean);
        Console.WriteLine(clean ? "no message lost or out of order" : "MESSAGES LOST OR OUT OF ORDER");
        return clean;
    }

    /// <summary>Subscriber i comes in at node i % nodes, so every channel has subscribers on every node.</summary>
    private static ChatBench.Result ChatOver(int nodes, int channels, int subscribers, int seconds)
    {
        using var cluster = BenchCluster.Start(nodes, clustered: nodes > 1);
        // Sealed under the key the nodes share, as any node's HTTP would seal them.
        var tickets = new ChatTickets(TimeSpan.FromMinutes(30), TimeProvider.System, Convert.FromBase64String(cluster.TicketKey));
        // And the connect tokens their hellos present, under the server key the nodes share (the same key here).
        var connect = new ConnectTokens(Convert.FromBase64String(cluster.TicketKey), TimeSpan.FromMinutes(30));
        var issued = Enumerable.Range(0, channels * subscribers).Select(i =>
        {
            var token = connect.Issue(new ConnectClaims("id" + i, "p" + i, 0, 0));
            return string.Join('\t', tickets.Issue(new ChatRights("id" + i, "p" + i, [(i / subscribers).ToString()])),
                System.Buffers.Text.Base64Url.EncodeToString(token.Sealed), System.Buffers.Text.Base64Url.EncodeToString(token.SessionKey));
        }).ToArray();
        return ChatBench.Drive($"velto chat, {Side(nodes)}", subscribers, seconds, floor: false, sealedLayer: true, issued,
            i => cluster.ChatPort(i % nodes), () => cluster.CpuTime);
    }

    private static string Side(int nodes) => nodes == 1 ? "one process" : $"{nodes} nodes";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return (sorted[(sorted.Length - 1) / 2] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Spread(List<double> values) => $"median {Median(values):F0} (range {values.Min():F0}–{values.Max():F0})";
}
