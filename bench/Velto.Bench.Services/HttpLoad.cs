using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Velto.Server.Storage;

namespace Velto.Bench.Services;

/// <summary>
/// Players that all at once log in to the back-end with their identity token, then read their user data,
/// write two keys and read it again, for a few rounds; against the server (with its shipped limits) or the
/// floor. Each player comes from a loopback address of its own, as players on their own machines do.
/// </summary>
public sealed class HttpLoad(int players, int rounds)
{
    public sealed record Result(string Name, int Requests, int Failures, TimeSpan Wall, TimeSpan ServerCpu, double Median, double P99)
    {
        public double Throughput => Requests / Wall.TotalSeconds;

        public override string ToString() =>
            $"{Name,-22} {Requests} requests in {Wall.TotalSeconds:F2} s: {Throughput:F0} req/s, median {Median:F1} ms, p99 {P99:F1} ms, " +
            $"server CPU {ServerCpu.TotalSeconds:F1} s, failures {Failures}";
    }

    /// <summary>The median of one figure over a side's runs.</summary>
    public static double Median(List<Result> runs, Func<Result, double> figure) => runs.Select(figure).Order().ElementAt(runs.Count / 2);

    /// <summary>Each figure's lowest, median and highest over a side's runs.</summary>
    public static string Spread(string side, List<Result> runs)
    {
        string Of(Func<Result, double> figure, string format) =>
            $"{runs.Min(figure).ToString(format)} / {Median(runs, figure).ToString(format)} / {runs.Max(figure).ToString(format)}";
        return $"{side,-6} over {runs.Count} runs (low / median / high): {Of(r => r.Throughput, "F0")} req/s, p99 {Of(r => r.P99, "F1")} ms, " +
               $"server CPU {Of(r => r.ServerCpu.TotalSeconds, "F1")} s";
    }

    public Result Run(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("velto-bench-http-").FullName;
        try
        {
            var tokens = Seed(dir);
            using var server = ChildProcess.Launch(kind, dir);
            var clients = Enumerable.Range(0, players).Select(i => PlayerClient(i, server.Port)).ToList();
            var prefix = kind == "velto" ? "backend/" : "";
            // A few players first, so neither side is measured while it compiles; their addresses sit the rest out.
            var warm = Enumerable.Range(0, 50).Select(i => PlayerClient(players + i, server.Port)).ToList();
            Play(warm, prefix, tokens.Take(warm.Count).ToList(), 1, new Latencies(), out _);
            var latencies = new Latencies();
            var cpu = server.CpuTime;
            var clock = Stopwatch.StartNew();
            Play(clients, prefix, tokens, rounds, latencies, out var failures);
            foreach (var c in clients.Concat(warm)) c.Dispose();
            var wall = clock.Elapsed;
            var (median, p99) = latencies.Percentiles();
            return new Result(kind == "velto" ? "velto back-end" : "bare minimal API floor", latencies.Count, failures, wall,
                server.CpuTime - cpu, median, p99);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Player <paramref name="i"/>'s client, from 127.0.x.y of its own.</summary>
    private static HttpClient PlayerClient(int i, int port)
    {
        var from = new System.Net.IPAddress([127, 0, (byte)(1 + i / 250), (byte)(2 + i % 250)]);
        return new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (_, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                socket.Bind(new System.Net.IPEndPoint(from, 0));
                await socket.ConnectAsync(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port), cancel);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            },
        })
        {
            BaseAddress = new Uri($"http://127.0.0.1:{port}/"),
            Timeout = TimeSpan.FromSeconds(60),
        };
    }

    private static void Play(List<HttpClient> clients, string prefix, List<string> tokens, int rounds, Latencies latencies, out int failed)
    {
        var failures = 0;
        Task.WaitAll(tokens.Select((t, i) => (t, http: clients[i])).Select(p => Task.Run(async () =>
        {
            var (t, http) = p;
            for (var round = 0; round < rounds; round++)
            {
                var login = await Timed(latencies, () => http.PostAsJsonAsync(prefix + "login", new { accessToken = t, createAccount = true }));
                if (!login.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref failures);
                    continue;
                }
                var session = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("sessionToken").GetString()!;
                foreach (var write in new[] { false, true, false })
                {
                    using var request = new HttpRequestMessage(write ? HttpMethod.Post : HttpMethod.Get, prefix + "userdata");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
                    if (write) request.Content = JsonContent.Create(new { data = new Dictionary<string, string> { ["level"] = "3", ["rank"] = round.ToString() } });
                    var answer = await Timed(latencies, () => http.SendAsync(request));
                    if (!answer.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                }
            }
        })).ToArray());
        failed = failures;
    }

    // Both servers start from the same database: identities with access tokens, no back-end accounts yet.
    private List<string> Seed(string dir)
    {
        using var store = SqliteStore.Open(dir, "NORMAL");
        var book = new TokenBook(store, TimeProvider.System, keepPerSubject: 5);
        var tokens = new List<string>();
        for (var i = 0; i < players; i++)
        {
            var id = store.AddIdentityAsync("player" + i, "not a hash: nobody logs in with a password here", 0).GetAwaiter().GetResult()!.Value;
            tokens.Add(book.IssueAsync(TokenKind.IdentityAccess, id.ToString(), TimeSpan.FromDays(1)).GetAwaiter().GetResult());
        }
        return tokens;
    }

    private static async Task<HttpResponseMessage> Timed(Latencies latencies, Func<Task<HttpResponseMessage>> send)
    {
        var start = Stopwatch.GetTimestamp();
        var answer = await send();
        await answer.Content.LoadIntoBufferAsync();
        latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return answer;
    }
}
