/*
 * Follows rooms and chat in a three-node cluster through the loss of one node and the arrival of
 * another. Rooms clients are made by Connected and Made and kept in _clients, which Until polls
 * while it pumps the cluster. The steps build on each other: load has to be reported before a room
 * is placed, and chat history written before the node is killed. Chat clients come from the
 * cluster itself and are checked against one shared list of lines at the end.
 */
using Velto.Online.Rooms;
using Velto.Server.Tests.Services;
using Velto.Server.Tests.Storage;

namespace Velto.Server.Tests.Cluster;

[Collection(ServicesCollection.Name)]
public sealed class ClusterLossTests : IDisposable
{
    private readonly List<RoomsClient> _clients = new();

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
    }

    [PostgresFact]
    public void MatchesMadeThroughOneNode_LiveOnTheLeastLoaded_AreJoinedThroughAnother_AndALostNodeCostsOnlyItsOwn_WhoseChatMovesOn()
    {
        using var cluster = ServerCluster.Start(3);
        // Every node carries one idle player, so a node with none stands out as the least loaded.
        foreach (var node in cluster.Nodes) Connected(cluster, node.RoomsPort);
        Thread.Sleep(1500);

        // A second apart: each node's load reaches the cluster once a second.
        var makers = new[] { "100001", "100002", "100003" }.Select(name =>
        {
            Thread.Sleep(1200);
            // ToArray runs the makers one after another at this point; each room's load can then
            // count when the next is placed.
            return Made(cluster, cluster.Nodes[0].RoomsPort, name);
        }).ToArray();
        // ServerPort is read once the room is made, so it names the node the room lives on, which
        // may differ from the one the maker came in through.
        var hosts = makers.Select(m => m.ServerPort).ToArray();
        var guest = Connected(cluster, cluster.Nodes.First(n => n.RoomsPort != hosts[0]).RoomsPort);
        guest.JoinRoom("100001");
        Until(cluster, () => guest.InRoom && guest.CurrentRoom!.PlayerCount == 2 && makers[0].CurrentRoom!.PlayerCount == 2,
            "the guest through another node in the maker's room");

        Assert.Equal(hosts[0], guest.ServerPort);
        // Two different hosts are enough; the third room may share one.
        Assert.True(hosts.Distinct().Count() >= 2, $"three matches made through one node all live on port {hosts[0]}");

        var lost = cluster.Nodes.FindIndex(n => n.RoomsPort == hosts[0]);
        // Two of the three indexes remain, so First and Last give two different surviving nodes.
        var (alive, other) = (Enumerable.Range(0, 3).First(i => i != lost), Enumerable.Range(0, 3).Last(i => i != lost));
        // The talker reaches the cluster through its front door; her chat lives on the node about to be lost.
        var (talker, talkerLog) = cluster.Roaming(lost, "ann", 9, 1);
        var (speaker, _) = cluster.Subscribed(alive, "bob", 9, 2);
        var (_, listener) = cluster.Subscribed(other, "cat", 9, 3);
        foreach (var text in new[] { "one", "two", "three" }) talker.PublishMessage("9", text);
        cluster.PumpUntil(() => listener.Lines.Count == 3, "the lines before the loss");
        // A channel writes its history behind its lines, once a second.
        Thread.Sleep(1500);

        var told = new List<DisconnectCause>();
        // Subscribed before the kill so that no notice is missed. The two expected come from the
        // maker and the guest in the lost room.
        makers[0].Disconnected += (cause, _) => told.Add(cause);
        guest.Disconnected += (cause, _) => told.Add(cause);
        cluster.Kill(lost);
        Until(cluster, () => told.Count == 2, "the lost node's players to be told");
        // Not empty, because the rooms were shown to live on at least two nodes; Assert.All
        // therefore has something to check.
        var others = makers.Where((_, i) => hosts[i] != hosts[0]).ToArray();
        Assert.All(others, m => Assert.True(m.InRoom));
        speaker.PublishMessage("9", "still here");
        cluster.PumpUntil(() => listener.Lines.Count == 4, "a line after the loss", ServerCluster.LossDeadline);
        // Her chat comes back on a live node, subscribed again, with the line she missed and none twice.
        cluster.PumpUntil(() => talker.CanChat && talkerLog.Lines.Count == 4, "the talker's chat to come back", ServerCluster.LossDeadline);
        // The talker's client went through a reconnect, yet was never given a reason for a final
        // disconnect.
        Assert.Contains("Reconnecting", talkerLog.States);
        Assert.Null(talkerLog.DisconnectReason);
        talker.PublishMessage("9", "back");
        cluster.PumpUntil(() => listener.Lines.Count == 5, "her line after coming back");

        // AddNode returns an index into Nodes. The killed node keeps its place in that list, which
        // is why it is excluded by hand below.
        var fourth = cluster.AddNode();
        Connected(cluster, cluster.Nodes[fourth].RoomsPort);
        var fresh = cluster.Nodes[fourth];
        // The new node reports its load within a second; a new match made through a surviving node goes there.
        Thread.Sleep(1500);
        var survivor = cluster.Nodes.First(n => n != cluster.Nodes[lost] && n != fresh);
        var late = Made(cluster, survivor.RoomsPort, "100004");
        Assert.Equal(fresh.RoomsPort, late.ServerPort);
        var (_, newcomer) = cluster.Subscribed(fourth, "dan", 9, 4);
        cluster.PumpUntil(() => newcomer.Lines.Count == 5 && talkerLog.Lines.Count == 5, "the history on the new node", ServerCluster.LossDeadline);
        string[] talk = ["9 ann [9-1]: one", "9 ann [9-1]: two", "9 ann [9-1]: three", "9 bob [9-2]: still here", "9 ann [9-1]: back"];
        Assert.Equal(talk, listener.Lines);
        Assert.Equal(talk, newcomer.Lines);
        Assert.Equal(talk, talkerLog.Lines);
    }

    /// <summary>
    /// Connects to the node with this rooms port, using a guest token from the same node's HTTP
    /// port; a port outside the cluster makes First throw.
    /// </summary>
    private RoomsClient Connected(ServerCluster cluster, int port)
    {
        var client = new RoomsClient(new RoomsClientSettings("127.0.0.1", port, "velto", "1"))
        {
            Token = Services.GuestTokens.From(cluster.Nodes.First(n => n.RoomsPort == port).HttpPort),
        };
        // Must come before Until, which polls only the clients in this list; otherwise the
        // connection would not be driven while waiting.
        _clients.Add(client);
        var connected = false;
        client.ConnectedToMaster += () => connected = true;
        client.Connect();
        Until(cluster, () => connected, "a rooms client to connect");
        return client;
    }

    private RoomsClient Made(ServerCluster cluster, int port, string name)
    {
        var maker = Connected(cluster, port);
        // Three places leave room for the guest beside the maker.
        maker.CreateRoom(name, new RoomOptions(MaxPlayers: 3));
        Until(cluster, () => maker.InRoom, $"room {name} to be made");
        return maker;
    }

    /// <summary>
    /// Polls the clients on each pass before testing the condition, so the condition sees their
    /// newest state. The limit is the longer wait meant for a lost node.
    /// </summary>
    private void Until(ServerCluster cluster, Func<bool> condition, string what) =>
        cluster.PumpUntil(() =>
        {
            PollAll();
            return condition();
        }, what, ServerCluster.LossDeadline);

    private void PollAll()
    {
        foreach (var c in _clients) c.Poll();
    }
}
