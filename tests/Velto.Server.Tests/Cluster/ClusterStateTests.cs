/*
 * Checks that three server processes on one database act as one towards chat lines, clan seats,
 * rate limits, connection limits and chat tickets. The tests share a cluster through the class
 * fixture, so players, seats and history left by one are still there for the next; they keep apart
 * by using different player names and seat numbers. Chats move on only while the test pumps the
 * cluster's clients, so each step that waits for a chat goes through PumpUntil or PumpFor, while
 * plain HTTP requests are awaited.
 */
using Velto.Online.Chat;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Velto.Online.Chat;
using Velto.Server.Cluster;
using Velto.Server.Identity;
using Velto.Server.Storage;
using Velto.Server.Tests.Services;
using Velto.Server.Tests.Storage;

namespace Velto.Server.Tests.Cluster;

[Collection(ServicesCollection.Name)]
public sealed class ClusterStateTests(ClusterOfThree three) : IClassFixture<ClusterOfThree>
{
    /// <summary>
    /// Channel, sender with room and seat, then text, as ChatLog records a line; ann must therefore
    /// sit at seat 1 of room 9.
    /// </summary>
    private static readonly string[] Talk = ["9 ann [9-1]: one", "9 ann [9-1]: two", "9 ann [9-1]: three"];

    [PostgresFact]
    public void ALineFromOneNode_ReachesSubscribersOnTheOthers_InOrder_AndIsInEachNodesHistory()
    {
        var cluster = three.Cluster;
        // Subscribed returns only after the subscription is confirmed, so all three are in the
        // channel before the first line is published.
        var (ann, _) = cluster.Subscribed(0, "ann", 9, 1);
        var (_, bob) = cluster.Subscribed(1, "bob", 9, 2);
        var (_, cat) = cluster.Subscribed(2, "cat", 9, 3);

        foreach (var text in new[] { "one", "two", "three" }) ann.PublishMessage("9", text);
        cluster.PumpUntil(() => bob.Lines.Count == 3 && cat.Lines.Count == 3, "the lines on the other nodes");

        Assert.Equal(Talk, bob.Lines);
        Assert.Equal(Talk, cat.Lines);
        for (var node = 0; node < 3; node++)
        {
            // These players join after the talk is over, so their three lines can come only from
            // the history. Seats 10, 11 and 12 keep clear of those taken above.
            var (_, late) = cluster.Subscribed(node, "late" + node, 9, 10 + node);
            cluster.PumpUntil(() => late.Lines.Count == 3, $"the history on node {node}");
            Assert.Equal(Talk, late.Lines);
        }
    }

    [PostgresFact]
    public async Task PlayersTakingSeatsThroughEveryNodeAtOnce_Get120DistinctSeats_ThreeFullRooms()
    {
        var cluster = three.Cluster;
        // The book writes to the nodes' own store, so a session issued here is accepted by
        // whichever node the player calls.
        var tokens = new TokenBook(cluster.Store, TimeProvider.System, new Velto.Server.Identity.IdentitySettings().MaxSessionsPerAccount);
        // Logged in as the back-end would log them in, without 120 password hashes.
        var players = new List<(string Account, string Session)>();
        for (var i = 0; i < 120; i++)
        {
            var identity = (await cluster.Store.AddIdentityAsync("seat" + i, "not a hash", 1))!.Value;
            var account = (await cluster.Store.FindOrCreatePlayerAsync(identity, true, "seat-player-" + i, 1))!.Account.Id;
            players.Add((account, await tokens.IssueAsync(TokenKind.Session, account, TimeSpan.FromHours(1))));
        }
        // The trailing slash matters: without it a relative request path would replace "db"
        // instead of going beneath it.
        var https = cluster.Nodes.Select(n => new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{n.HttpPort}/db/") }).ToArray();

        // WhenAll starts the calls without waiting for one to finish, and i % 3 sends 40 players
        // to each node, so the nodes compete for the same free seats.
        var seats = await Task.WhenAll(players.Select((p, i) => ClanLookUp.TakeSeat(https[i % 3], p.Session)));

        Assert.Equal(120, seats.Distinct().Count());
        // Tuples sort by room, then seat, so the list must run from (1, 1) to (3, 40) with no gap.
        // This holds only while no other test on the shared cluster takes seats in rooms 1 to 3;
        // the others use room 9.
        Assert.Equal(Enumerable.Range(1, 3).SelectMany(room => Enumerable.Range(1, 40).Select(seat => (room, seat))), seats.Order());
        // WhenAll keeps the order of its tasks, so Zip pairs each player with the answer it got,
        // which must match the seat stored for its account.
        foreach (var (p, seat) in players.Zip(seats))
            Assert.Equal(new ClanSeat(seat.Room, seat.Seat), await cluster.Store.GetSeatAsync(p.Account));
        foreach (var http in https) http.Dispose();
    }

    [PostgresFact]
    public async Task EveryNodesHealth_SaysTheClusterIsUp_AndNamesItsTwoPeers()
    {
        var cluster = three.Cluster;
        using var http = new HttpClient();
        foreach (var node in cluster.Nodes)
        {
            var health = await http.GetFromJsonAsync<Dictionary<string, string>>($"http://127.0.0.1:{node.HttpPort}/health");
            Assert.Equal("up", health!["cluster"]);
            // A node lists a "peer " entry for each other node, so three nodes give two.
            Assert.Equal(2, health.Keys.Count(k => k.StartsWith("peer ", StringComparison.Ordinal)));
        }
    }

    [PostgresFact]
    public async Task AClientSpreadingItsTriesOverTheNodes_GetsNoMoreThanOneNodesAllowance()
    {
        var cluster = three.Cluster;
        var session = cluster.Player(0, "hal").Backend.SessionToken!;
        var https = cluster.Nodes.Select(n => new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{n.HttpPort}/") }).ToArray();
        // ServerCluster.Launch raises the limits per address but leaves these two at their
        // defaults, so the values read here are the nodes' own and the address limit does not cut
        // in first.
        var limits = new IdentitySettings();
        // Each case makes its request through a function because an HttpRequestMessage cannot be
        // sent twice.
        var cases = new (string What, int Burst, double PerMinute, Func<HttpRequestMessage> Request)[]
        {
            ("password guesses at one account", limits.AttemptBurstPerAccountAddress, limits.AttemptsPerAccountAddressPerMinute, () =>
                new HttpRequestMessage(HttpMethod.Post, "identity/token")
                {
                    Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["grant_type"] = "password", ["username"] = "target", ["password"] = "guess" }),
                }),
            ("chat tickets of one player", limits.ChatTicketBurstPerPlayer, limits.ChatTicketsPerPlayerPerMinute, () =>
                new HttpRequestMessage(HttpMethod.Post, "backend/chat/ticket") { Headers = { Authorization = new("Bearer", session) } }),
        };
        foreach (var (what, burst, perMinute, request) in cases)
        {
            // Started before the first try, so the measured time covers the whole span in which
            // the allowance can refill.
            var clock = Stopwatch.StartNew();
            var let = 0;
            // Each node's share of the tries would be one whole allowance if each node counted alone.
            for (var i = 0; i < 3 * burst; i++)
            {
                using var answer = await https[i % 3].SendAsync(request());
                // Only a 429 counts as held back; a wrong password answered with another error was
                // still let through to be checked.
                if (answer.StatusCode != HttpStatusCode.TooManyRequests) let++;
            }
            // Tries refill while the loop runs, so a slow machine may rightly pass more than the
            // burst. With a burst of 10 and 30 a minute, 4 seconds add 2 and the allowance is 12.
            var allowance = burst + (int)Math.Ceiling(clock.Elapsed.TotalMinutes * perMinute);
            Assert.True(let >= burst && let <= allowance, $"{what}: {let} of {3 * burst} let through over three nodes; the allowance is {allowance}");
        }
        foreach (var http in https) http.Dispose();
    }

    [PostgresFact]
    public void AnAddressSpreadingChatConnectionsOverTheNodes_HoldsOneAddresssAllowanceInAll()
    {
        var cluster = three.Cluster;
        var limit = new Velto.Server.Chat.ChatServerSettings().MaxConnectionsPerAddress;
        // Rounding down and adding one makes three shares exceed the limit: a limit of 64 gives 22
        // a node, 66 in all, so some connection must be refused.
        var perNode = limit / 3 + 1;
        // Tickets are slowed per player: enough players for a node's share and one more at each node.
        var tickets = Enumerable.Range(0, (3 * perNode + 4) / 5).SelectMany(i =>
        {
            // The player count rounds up at five tickets each: 66 connections need (66 + 4) / 5 =
            // 14 players, who bring 70 tickets.
            var player = cluster.Player(i % 3, "many" + i);
            return Enumerable.Range(0, 5).Select(_ => cluster.Clients[i % 3].Ok<ChatTicket>((ok, fail) => player.Backend.GetChatTicket(ok, fail)));
        }).ToArray();
        // ToArray makes each connection once; a lazy sequence would connect again at each later
        // pass. A ticket may be used at a node other than its issuer, which works because the
        // nodes share one ticket key.
        var chats = Enumerable.Range(0, 3 * perNode).Select(i =>
        {
            var chat = cluster.Clients[i % 3].NewChat();
            chat.Connect("velto", "1", "", tickets[i]);
            return (Node: i % 3, Chat: chat);
        }).ToArray();
        cluster.PumpUntil(() => chats.All(c => c.Chat.State is ChatState.ConnectedToFrontEnd or ChatState.Disconnected), "every connection's answer");

        var held = chats.Where(c => c.Chat.CanChat).GroupBy(c => c.Node).ToDictionary(g => g.Key, g => g.Count());
        // The other tests chat from this address on this cluster, so the connections are closed,
        // and the closing pumped through, before an assert can end the test.
        foreach (var c in chats) c.Chat.Disconnect();
        cluster.PumpFor(TimeSpan.FromMilliseconds(500));

        Assert.All(held.Values, n => Assert.InRange(n, 1, NodeShare.Of(limit, 3)));
        Assert.True(held.Values.Sum() < 3 * perNode, $"{held.Values.Sum()} of {3 * perNode} connections held over three nodes");
    }

    [PostgresFact]
    public void ATicketFromOneNodesHttp_LetsThePlayerChatOnAnother_Once()
    {
        var cluster = three.Cluster;
        var player = cluster.Seat(cluster.Player(0, "eli"), 9, 20);
        var ticket = cluster.Clients[0].Ok<ChatTicket>((ok, fail) => player.Backend.GetChatTicket(ok, fail));

        // Presented at node B's chat, not at node A's, which the ticket names.
        var there = cluster.Clients[1].NewChat();
        // The first use must succeed before the second is tried, or the refusal would not show
        // that the ticket was spent.
        there.Connect("velto", "1", "eli", ticket);
        cluster.PumpUntil(() => there.CanChat, "the chat on the other node");
        var again = cluster.Clients[1].NewChat();
        var againLog = new ChatLog(again);
        // With a fresh connect token, so the chat itself reads the used ticket.
        again.Connect("velto", "1", "eli", ticket with { Token = cluster.Clients[0].Ok<Velto.Online.Security.ConnectToken>(player.Backend.GetConnectToken) });
        cluster.PumpUntil(() => again.State == Velto.Online.Chat.ChatState.Disconnected, "the second use to be refused");

        Assert.Equal("eli [9-20]", there.Sender);
        // The reason is checked as well as the state, since a chat may also be disconnected for
        // causes that have nothing to do with the ticket.
        Assert.Contains("ticket is unknown", againLog.DisconnectReason);
    }
}
