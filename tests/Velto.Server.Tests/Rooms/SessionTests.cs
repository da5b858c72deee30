/*
 * Checks that the rooms server clears away sessions whose clients fall silent, leave or never
 * finish connecting, and that this does no harm to the players who stay or arrive. Clients that
 * vanish are played by RawPeer or by a client behind a UdpRelay, since a RoomsClient that is
 * polled normally would keep its connection alive. The tests wait on the server's Snapshot or link
 * count, then compare it with what the remaining clients see.
 */
using System.Net;
using System.Numerics;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>
/// Busy can be handed to the base constructor because static fields are set before the first
/// instance is built.
/// </summary>
public sealed class SessionTests() : RoomsTest(Busy)
{
    /// <summary>
    /// The 1.5 s timeout lets a silent client end within the few seconds PumpUntil waits. The
    /// limits per address are high because all clients here share the loopback address.
    /// </summary>
    private static readonly RoomsServerSettings Busy = new()
    {
        DisconnectTimeoutMs = 1500,
        MaxConnectionsPerAddress = 1000,
        MaxMessagesPerSecondPerAddress = 100_000,
        AddressBurst = 100_000,
    };

    // Without authentication too, so what is shown is the sessions' own doing, not the packet layer's.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnreadableRequestThenAValidOneFromOneAddress_ThenSilence_LeaveNoSessionBehind(bool authenticate)
    {
        // The inherited server serves the authenticated case; the other needs one of its own, and
        // a null here is simply not disposed.
        using var f = authenticate ? null : new RoomsFixture(Busy with { Authenticate = false });
        var fixture = f ?? _f;
        const int tries = 10;
        var relays = Enumerable.Range(0, tries).Select(_ => new UdpRelay(fixture.Server.Port)).ToArray();
        var peers = new List<RawPeer>();
        try
        {
            foreach (var relay in relays)
            {
                // Only the first datagram of each client gets through: two connect requests, back to back.
                var seen = new HashSet<EndPoint>();
                // Add is true only the first time an endpoint is seen, so a client's first
                // datagram passes and its resends are withheld. The relay calls this on its own
                // thread.
                relay.Pass = (from, _) => { lock (seen) return seen.Add(from); };
                peers.Add(new RawPeer(fixture.Guest(), relay.Port, hello: [0xFF, 0xFF, 0xFF], wait: false, plain: !authenticate));
                // Waiting for the count fixes the order: the unreadable request goes to the server
                // before the valid one.
                SpinWait.SpinUntil(() => relay.Forwarded == 1, 2000);
                peers.Add(new RawPeer(fixture.Guest(), relay.Port, wait: false, plain: !authenticate));
                SpinWait.SpinUntil(() => relay.Forwarded == 2, 2000);
            }

            // The peers are disposed only after this, so the sessions must end by the server's own
            // doing and not by a goodbye.
            fixture.PumpUntil(() => fixture.Server.Snapshot() is { Sessions: 0, Connections: 0 }, "every half-made connection to end");
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
            foreach (var r in relays) r.Dispose();
        }
        // The server must still be usable: a fresh room gets actor 1 as its master, who can create
        // room objects.
        var a = fixture.InRoom("r");
        var b = fixture.InRoom("r");
        Assert.Equal(1, b.CurrentRoom!.MasterClientActorNumber);
        Assert.NotNull(a.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity));
    }

    [Fact]
    public void AMasterWhoFallsSilent_EndsWithItsConnection_AndTheNextPlayerIsMaster()
    {
        using var relay = new UdpRelay(_f.Server.Port);
        var ghost = _f.NewClient(_f.ClientSettings() with { Port = relay.Port });
        ghost.Connect();
        _f.PumpUntil(() => ghost.IsConnected, "the master-to-be to connect");
        ghost.CreateRoom("g", new RoomOptions(MaxPlayers: 3));
        _f.PumpUntil(() => ghost.InRoom, "the room to be made");
        var next = _f.InRoom("g");

        // The ghost gets no chance to say goodbye, so the server can learn of its end only from
        // the timeout.
        relay.Silent = true;
        _f.PumpUntil(() => next.CurrentRoom!.MasterClientActorNumber == next.LocalPlayer.ActorNumber, "the next player to be master");

        Assert.Equal([2], _f.Server.Snapshot().Rooms["g"]);
        Assert.NotNull(next.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity));
    }

    [Fact]
    public void PlayersTimingOutWhileNewcomersArrive_NeverCostANewcomerItsSession()
    {
        for (var round = 0; round < 2; round++)
        {
            var room = $"busy{round}";
            var leavers = Enumerable.Range(0, 8).Select(_ => new RawPeer(_f.Guest(), _f.Server.Port)).ToList();
            foreach (var l in leavers) l.Send(JoinOrCreate(room));
            _f.PumpUntil(() => _f.Server.Snapshot().Rooms.GetValueOrDefault(room)?.Count == 8, "the leavers to be in the room");

            // The leavers' peer ids come free as their timeouts run out, while the newcomers connect.
            foreach (var l in leavers) l.Vanish();
            var newcomers = new List<RoomsClient>();
            // Eight connects 200 ms apart spread over 1.6 s, a little longer than the 1.5 s
            // timeout, so some fall before the leavers' sessions end and some around that moment.
            for (var i = 0; i < 8; i++)
            {
                var c = _f.NewClient();
                c.Connect();
                newcomers.Add(c);
                _f.PumpFor(TimeSpan.FromMilliseconds(200));
            }
            _f.PumpUntil(() => newcomers.All(c => c.IsConnected), "every newcomer's welcome");
            foreach (var c in newcomers) c.JoinOrCreateRoom(room);
            _f.PumpUntil(() => _f.Server.Snapshot().Rooms.GetValueOrDefault(room)?.Count == 8
                && newcomers.All(c => c.CurrentRoom?.PlayerCount == 8), "the room to hold the newcomers only");

            // Actor numbers are read from the clients, not assumed; sorted, they must equal the
            // server's list and each client's player list, order included.
            var actors = newcomers.Select(c => c.LocalPlayer.ActorNumber).Order().ToList();
            Assert.Equal(actors, _f.Server.Snapshot().Rooms[room]);
            Assert.All(newcomers, c => Assert.Equal(actors, c.CurrentRoom!.Players.Select(p => p.ActorNumber)));
            foreach (var l in leavers) l.Dispose();
            foreach (var c in newcomers) c.Disconnect();
        }
    }

    /// <summary>
    /// Builds the request by hand because a RawPeer sends bare bytes; the fields must be written in
    /// the order the server reads them.
    /// </summary>
    private static byte[] JoinOrCreate(string room)
    {
        var w = new LiteNetLib.Utils.NetDataWriter();
        w.PutKind(MessageKind.JoinOrCreateRoom);
        w.PutString(room);
        w.Put((byte)0);
        w.Put(true);
        w.Put(true);
        w.Put((byte)Online.Rooms.RoomKind.Quick);
        return w.CopyData();
    }

    [Fact]
    public void TheKeysOfConnectionsThatEnded_GoAMomentAfterThem_WhileTheLiveOnesStay()
    {
        var clients = Enumerable.Range(0, 12).Select(i => _f.Connected("p" + i)).ToList();
        // Eight of the twelve leave, so the link count has to fall to exactly four.
        foreach (var c in clients.Skip(4)) c.Disconnect();
        var live = clients.Take(4).ToList();

        // Well inside the 30 s a quiet link is otherwise kept for.
        _f.PumpUntil(() => _f.Server.Security!.LinkCount == live.Count, "the ended connections' keys to go");
        // Polling on would expose a live connection whose keys were removed along with the others.
        _f.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.All(live, c => Assert.True(c.IsConnected));
        Assert.Equal(live.Count, _f.Server.Snapshot().Sessions);
    }
}
