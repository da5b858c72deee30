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

    // Players who reach the cluster through its front door rather than one node.
    private readonly List<ServiceClients> _roaming = new();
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
    public (ChatClient Chat, ChatLog Log) Subscribed(int node, string name, int room, int position) =>
        Subscribed(Clients[node], Seat(Player(node, name), room, position), room);

    /// <summary>
    /// A player of room <paramref name="room"/> who reaches the cluster through its front door (node
    /// <paramref name="first"/> while it lives, then the others), chatting on the node that issued the ticket and
    /// taking fresh tickets through the front door when the chat is lost.
    /// </summary>
    public (ChatClient Chat, ChatLog Log) Roaming(int first, string name, int room, int position)
    {
        var door = new ServiceClients(new Uri($"http://127.0.0.1:{Nodes[first].HttpPort}/"), Nodes[first].ChatPort,
            () => new FrontDoor(() => Nodes.Skip(first).Concat(Nodes.Take(first)).Select(n => n.HttpPort)));
        lock (Nodes) _roaming.Add(door);
        var device = Seat(door.Player(name), room, position);
        var (chat, log) = Subscribed(door, device, room);
        chat.TicketSource = device.Backend.ChatTickets;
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

    /// <summary>Polls every node's clients for a while, for checking that something does not happen.</summary>
    public void PumpFor(TimeSpan time) => Pump.For(time, PollAll);

    public void Dispose()
    {
        foreach (var c in Clients.Concat(_roaming)) c.Dispose();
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
            // Every test player registers and connects to rooms from this one address.
            ["VELTO_Identity__RegistrationBurstPerAddress"] = "1000",
            ["VELTO_Identity__RegistrationsPerAddressPerHour"] = "60000",
            ["VELTO_Identity__BackendLoginBurstPerAddress"] = "1000",
            ["VELTO_Identity__BackendLoginsPerAddressPerMinute"] = "1000",
            ["VELTO_Rooms__MaxConnectionsPerAddress"] = "64",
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

    private (ChatClient Chat, ChatLog Log) Subscribed(ServiceClients clients, ServicesFixture.Device d, int room)
    {
        var chat = clients.ConnectedChat(d);
        var log = new ChatLog(chat);
        var subscribed = false;
        chat.Subscribed += _ => subscribed = true;
        chat.Subscribe(room.ToString());
        PumpUntil(() => subscribed, "the subscription");
        return (chat, log);
    }

    private void PollAll()
    {
        foreach (var c in Clients.Concat(_roaming)) c.Poll();
    }
}
