using System.Security.Cryptography;
using Velto.Server;
using Velto.Server.Chat;
using Velto.Server.Cluster;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Rooms;
using Velto.Server.Storage;
using Velto.Server.Tests.Storage;

namespace Velto.Bench;

/// <summary>
/// Server nodes as child processes on a fresh database of a throw-away PostgreSQL: clustered through it, or
/// one process alone on the same store (the floor a cluster is measured beside). Every client of a benchmark
/// comes from 127.0.0.1, so each node's limits per address are lifted. Linked into the benchmarks that measure
/// a cluster.
/// </summary>
internal sealed class BenchCluster : IDisposable
{
    private BenchCluster(string connection, string ticketKey, List<ChildProcess> nodes)
    {
        Connection = connection;
        TicketKey = ticketKey;
        Nodes = nodes;
    }

    /// <summary>Why no cluster can be measured here, or null when it can.</summary>
    public static string? Unavailable => PostgresCluster.Unavailable;

    public string Connection { get; }

    /// <summary>The key every node shares, base64: its chat tickets and connect tokens are sealed with it.</summary>
    public string TicketKey { get; }

    /// <summary>Each node's process: <see cref="ChildProcess.Port"/> is its HTTP port, "ROOMS" and "CHAT" its others.</summary>
    public List<ChildProcess> Nodes { get; }

    public int RoomsPort(int node) => Nodes[node].Ports["ROOMS"];
    public int ChatPort(int node) => Nodes[node].Ports["CHAT"];

    /// <summary>
    /// <paramref name="nodes"/> clustered nodes, or (<paramref name="clustered"/> false) one process alone, sealing
    /// with <paramref name="key"/> (base64; null: a new one).
    /// </summary>
    public static BenchCluster Start(int nodes, bool clustered = true, string? key = null)
    {
        var connection = PostgresCluster.Instance.NewDatabase();
        key ??= Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var membership = clustered ? "postgres" : "localhost";
        // The first makes the tables; the others start together.
        var first = ChildProcess.Launch("node", connection, key, membership);
        var rest = Enumerable.Range(1, nodes - 1).Select(_ => Task.Run(() => ChildProcess.Launch("node", connection, key, membership))).ToArray();
        return new BenchCluster(connection, key, [first, .. rest.Select(t => t.Result)]);
    }

    /// <summary>The child's side: "--serve node CONNECTION KEY MEMBERSHIP".</summary>
    public static void Serve(string connection, string key, string membership)
    {
        var host = ServerHost.Start(new ServerSettings
        {
            Rooms = new RoomsServerSettings
            {
                Port = 0,
                MaxConnectionsPerAddress = 100_000,
                MaxMessagesPerSecondPerAddress = 10_000_000,
                AddressBurst = 10_000_000,
            },
            Http = new HttpSettings { Port = 0, MaxConcurrentRequestsPerAddress = 100_000, MaxConnectionsPerAddress = 100_000, MaxConnections = 100_000 },
            Chat = new ChatServerSettings { Port = 0, MaxConnections = 100_000, MaxConnectionsPerAddress = 100_000, DisconnectTimeoutMs = 30_000 },
            Storage = new StorageSettings { Provider = "postgres", ConnectionString = connection },
            Identity = new IdentitySettings { ChatTicketKey = key, ServerKey = key, ChatTicketLifetime = TimeSpan.FromMinutes(30) },
            Cluster = new ClusterSettings { Membership = membership },
        });
        Console.WriteLine($"ROOMS {host.RoomsPort}");
        Console.WriteLine($"CHAT {host.ChatPort}");
        ChildProcess.Serve(host.HttpPort, host.Dispose);
    }

    /// <summary>The nodes' CPU time together.</summary>
    public TimeSpan CpuTime => Nodes.Aggregate(TimeSpan.Zero, (sum, n) => sum + n.CpuTime);

    public void Dispose()
    {
        foreach (var n in Nodes) n.Dispose();
    }
}
