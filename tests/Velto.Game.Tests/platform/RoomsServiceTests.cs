/*
 * Drives the rooms service from real games against a real server on loopback: joining, refusals,
 * scene changes, a stopping server, and a game that starts its own. xUnit builds a new instance of
 * the class for each test, so each has its own NetRooms with its own server and games. The usual
 * path is a request, a StepUntil that steps the games until its effect shows, then assertions on
 * the service's state or on the probe's Heard list, which keeps events in order.
 */
using Velto.Engine.Platform;
using Velto.Game.platform;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.platform;

public sealed class RoomsServiceTests : IDisposable
{
    private readonly NetRooms _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void GamesInOneRoom_SeeEachOther_AndTheirListenersHearIt()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");

        // Both games must list the same players. Actor numbers follow the order of joining, so
        // alice is 1 and bob is 2.
        foreach (var g in new[] { alice, bob })
            Assert.Equal(["1 alice", "2 bob"], g.Rooms.PlayerList.Select(p => $"{p.ActorNumber} {p.NickName}"));
        Assert.True(alice.Rooms.IsMasterClient);
        Assert.False(bob.Rooms.IsMasterClient);
        // Only alice hears an "entered" event: she was in the room when bob came, while bob finds
        // her already there and gets no event for her.
        Assert.Equal(["connected", "joined", "entered 2 bob"], alice.Probe.Heard);
        Assert.Equal(["connected", "joined"], bob.Probe.Heard);
        Assert.Equal("local", bob.Rooms.Region);
    }

    [Fact]
    public void RefusedRequests_ScoresAndLeaving_ReachTheListeners()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.NewGame("bob");
        bob.Rooms.Connect();
        // Seeing one room in the list shows that bob is past connecting and that alice's room is
        // known, so creating a room of the same name below has something to collide with.
        _net.StepUntil(() => bob.Rooms.RoomList.Count == 1, "bob to see the room in the room list");

        bob.Rooms.JoinRoom("999999");
        _net.StepUntil(() => bob.Probe.Heard.Contains("join failed"), "the join to fail");
        bob.Rooms.CreateRoom(NetRooms.Room);
        _net.StepUntil(() => bob.Probe.Heard.Contains("create failed"), "the creation to fail");
        alice.Rooms.SetProperty("score", 3);
        _net.StepUntil(() => alice.Probe.Heard.Contains("properties 1 3"), "the score to come back");
        alice.Rooms.LeaveRoom();
        // Looks at the last entry because Contains would succeed at once: alice's list has held
        // "connected" since her first connection.
        _net.StepUntil(() => alice.Probe.Heard[^1] == "connected", "alice to be back on the master server");

        Assert.Equal(["connected", "join failed", "create failed"], bob.Probe.Heard);
        // Skips alice's opening "connected" and "joined". Leaving is heard before the return to
        // the master server.
        Assert.Equal(["properties 1 3", "left room", "connected"], alice.Probe.Heard.Skip(2));
    }

    [Fact]
    public void AListenerOfAnEndedScene_HearsNothingMore_EvenIfItNeverRemovedItself()
    {
        var alice = _net.InRoom("alice");
        var careless = alice.Probe;
        // Has to be set before the scene change, since the probe reads it in OnDisable to decide
        // whether to remove itself.
        careless.Forgetful = true;

        alice.T.Load("match");
        var bob = _net.InRoom("bob");

        Assert.DoesNotContain("entered 2 bob", careless.Heard);
        // The Probe property searches the scene in play, so this is the match scene's new probe.
        // It began listening after alice had connected and joined, hence the single entry.
        Assert.Equal(["entered 2 bob"], alice.Probe.Heard);
        Assert.True(bob.Rooms.InRoom);
    }

    [Fact]
    public void TheServerStoppingMidRoom_ReachesTheGameAsADisconnection_AndTheRoomsObjectsGo()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, default, System.Numerics.Quaternion.Identity)!;
        // Both games must hold a copy of the ship before the server stops; otherwise an empty view
        // list afterwards would not show that anything was removed.
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");

        // NetRooms.Dispose disposes the same server again at the end of the test, so ServerHost
        // must tolerate a second Dispose.
        _net.Server.Dispose();
        _net.StepUntil(() => alice.Rooms.IsFullyDisconnected && bob.Rooms.IsFullyDisconnected, "both games to be fully disconnected");

        foreach (var g in new[] { alice, bob })
        {
            Assert.Equal("disconnected ServerClosed", g.Probe.Heard[^1]);
            Assert.False(g.Rooms.IsConnected);
            Assert.False(g.Rooms.InRoom);
            Assert.Empty(g.Views);
            Assert.True(g.T.Game.Log.Contains("Disconnected from the rooms server (ServerClosed)"));
        }
    }

    [Fact]
    public void WithNothingListeningOnThisMachine_TheGameHostsTheServerItself()
    {
        var port = FreeUdpPort();
        // The fixture's server is running too, but on a port of its own, so this game finds nobody
        // at the port it is given.
        var game = _net.NewGame("solo", RoomsSettings.Defaults with { Host = "localhost", Port = port }, HostRooms);

        game.Rooms.Connect();
        _net.StepUntil(() => game.Rooms.State == ClientState.ConnectedToMaster, "the game to reach its own server");

        Assert.True(game.T.Game.Log.Contains($"No server answered on localhost; started one with rooms on UDP port {port}.", LogLevel.Info));
        // Disconnecting must leave the game able to connect again with the same settings.
        game.Rooms.Disconnect();
        _net.StepUntil(() => game.Rooms.IsFullyDisconnected, "the game to disconnect");
        game.Rooms.Connect();
        _net.StepUntil(() => game.Rooms.IsConnected, "the game to reconnect to the server it hosts");
    }

    [Fact]
    public void WithAServerListeningOnThisMachine_TheGameConnectsToIt()
    {
        // Without settings of its own the game takes the fixture server's port, so HostRooms tries
        // to bind a port already in use. The log line asserted at the end records that failed
        // attempt, and the game connects regardless.
        var game = _net.NewGame("guest", host: HostRooms);
        var other = _net.InRoom("host");

        game.Rooms.Connect();
        _net.StepUntil(() => game.Rooms.State == ClientState.ConnectedToMaster, "the game to reach the running server");
        game.Rooms.JoinRoom(NetRooms.Room);
        // The other player seeing two in the room proves that the game reached the running server
        // and not one of its own.
        _net.StepUntil(() => game.Rooms.InRoom && other.Rooms.PlayerList.Count == 2, "the game to join the room on the running server");

        Assert.True(game.T.Game.Log.Contains($"could not listen on UDP port {_net.Server.RoomsPort}; is it in use?", LogLevel.Info));
    }

    [Fact]
    public void AServerElsewhere_IsNeverHostedHere()
    {
        var hosted = false;
        // The host belongs to a range reserved for documentation, so it is not this machine, and
        // the callback only has to record whether it was called.
        var game = _net.NewGame("far", RoomsSettings.Defaults with { Host = "192.0.2.1" }, s =>
        {
            hosted = true;
            return HostRooms(s);
        });

        game.Rooms.Connect();

        // Checked straight after Connect without stepping a frame, as no answer can be expected
        // from that host.
        Assert.False(hosted);
        game.Rooms.Disconnect();
    }

    [Fact]
    public void BadApplicationSettings_AreLoggedNotThrown()
    {
        var game = _net.NewGame("bad", _net.Settings with { AppId = "" });
        game.T.AllowError("application id");

        // The refusal comes back as the return value, in the call itself, so no stepping is needed
        // before the log and the state are checked.
        Assert.False(game.Rooms.Connect());

        Assert.True(game.T.Game.Log.Contains("Not connecting to the rooms server: The rooms settings need an application id", LogLevel.Error));
        Assert.True(game.Rooms.IsFullyDisconnected);
    }

    /// <summary>
    /// Uses the tests' common server key because the game's tokens are minted by the fixture's
    /// server; under another key this one could not verify them.
    /// </summary>
    private static IDisposable HostRooms(RoomsClientSettings s) => ServerHost.Start(NetRooms.Keyed(new RoomsServerSettings { Port = s.Port }));

    /// <summary>
    /// Lets the system choose a port by binding to 0 and reads the number while the socket is open.
    /// The socket closes on return, which leaves the port for the server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
