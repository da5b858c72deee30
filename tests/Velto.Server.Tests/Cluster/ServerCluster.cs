using Velto.Online.Chat;
using Velto.Server.Storage;
using Velto.Server.Tests.Services;
using Velto.Server.Tests.Storage;

namespace Velto.Server.Tests.Cluster;

/// <summary>
/// Server nodes as processes of their own, clustered through a fresh database of the throw-away PostgreSQL,
/// each with its own players' clients; the store is open to the test as the operator's.
/// </summary>
public sealed class ServerCluster : IDisposable
{
    // Losing a node takes the membership a few probes to notice; the waits across it are longer than a plain one.
    public static readonly TimeSpan LossDeadline = TimeSpan.FromSeconds(45);

    // Three processes and a database share the machine with the rest of the suite.
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly string _connection;

    // Every node seals chat tickets with one key, as an operator sets it.
    private readonly string _ticketKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    private readonly List<string> _dirs = new();

    private ServerCluster(string connection)
    {
        _connection = connection;
        Store = PostgresStore.Open(connection);
    }

    public List<ChildServer> Nodes { get; } = new();
    public List<ServiceClients> Clients { get; } = new();
    public PostgresStore Store { get; }

    public static ServerCluster Start(int nodes)
    {
        var cluster = new ServerCluster(PostgresCluster.Instance.NewDatabase());
        // The first makes the tables; the others start together.
        cluster.AddNode();
        var rest = Enumerable.Range(1, nodes - 1).Select(_ => Task.Run(cluster.Launch)).ToArray();
        foreach (var started in rest) cluster.Adopt(started.Result);
        return cluster;
    }

    /// <summary>Starts one more node, which joins the cluster; its index.</summary>
    public int AddNode() => Adopt(Launch());

    /// <summary>SIGKILL to a node: its peers learn of it only through the membership.</summary>
    public void Kill(int node) => Nodes[node].Kill();

    public ServicesFixture.Device Player(int node, string name) => Clients[node].Player(name);

    /// <summary>Records a clan seat for the device's player as the operator does.</summary>
    public ServicesFixture.Device Seat(ServicesFixture.Device d, int room, int position)
    {
        Assert.True(Store.RecordSeatAsync(d.Backend.AccountId!, new ClanSeat(room, position)).GetAwaiter().GetResult());
        return d;
    }

    /// <summary>A player of room <paramref name="room"/> chatting through <paramref name="node"/>, subscribed to the room's channel.</summary>
    public (ChatClient Chat, ChatLog Log) Subscribed(int node, string name, int room, int position)
    {
        var chat = Clients[node].ConnectedChat(Seat(Player(node, name), room, position));
        var log = new ChatLog(chat);
        var subscribed = false;
        chat.Subscribed += _ => subscribed = true;
        chat.Subscribe(room.ToString());
        PumpUntil(() => subscribed, "the subscription");
        return (chat, log);
    }

    /// <summary>Polls every node's clients until the condition holds; a wait that times out tells what each node logged last.</summary>
    public void PumpUntil(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        try
        {
            Pump.Until(condition, what, PollAll, limit ?? Deadline);
        }
        catch (TimeoutException e)
        {
            var logs = Nodes.Select((n, i) => $"node {i}:\n  " + string.Join("\n  ", n.Lines.TakeLast(15)));
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", logs), e);
        }
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Dispose();
        foreach (var n in Nodes) n.Dispose();
        Store.Dispose();
        foreach (var dir in _dirs)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private (ChildServer Node, string Dir) Launch()
    {
        var dir = Directory.CreateTempSubdirectory("velto-node-").FullName;
        var node = ChildServer.Start(dir, new Dictionary<string, string>
        {
            ["VELTO_Storage__Provider"] = "postgres",
            ["VELTO_Storage__ConnectionString"] = _connection,
            ["VELTO_Cluster__Membership"] = "postgres",
            ["VELTO_Identity__ChatTicketKey"] = _ticketKey,
            // Every node seals and opens connect tokens under one key, so a token from one node's HTTP is good at any node.
            ["VELTO_Identity__ServerKey"] = _ticketKey,
            ["VELTO_Identity__AttemptBurstPerAddress"] = "1000",
            ["VELTO_Identity__AttemptsPerAddressPerMinute"] = "1000",
        });
        return (node, dir);
    }

    private int Adopt((ChildServer Node, string Dir) started)
    {
        lock (Nodes)
        {
            Nodes.Add(started.Node);
            _dirs.Add(started.Dir);
            Clients.Add(new ServiceClients(new Uri($"http://127.0.0.1:{started.Node.HttpPort}/"), started.Node.ChatPort));
            return Nodes.Count - 1;
        }
    }

    private void PollAll()
    {
        foreach (var c in Clients) c.Poll();
    }
}
