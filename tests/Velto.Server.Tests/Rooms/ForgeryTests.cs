/*
 * Places a UDP relay between one client and the server so that extra datagrams can be sent from
 * that client's address. A genuine call is recorded on its way through, then sent again unchanged,
 * altered and mixed with random junk. The server's security counters and the events on a second
 * client show that nothing of it took effect, and a last call shows that the connection survived.
 */
using System.Numerics;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

public sealed class ForgeryTests : RoomsTest
{
    [Fact]
    public void DatagramsFromAPlayersAddress_ForgedReplayedOrJunk_ChangeNothing()
    {
        using var relay = new UdpRelay(_f.Server.Port);
        var victim = _f.NewClient(_f.ClientSettings() with { Port = relay.Port });
        victim.Connect();
        _f.PumpUntil(() => victim.IsConnected, "the victim to connect");
        victim.JoinOrCreateRoom("r");
        _f.PumpUntil(() => victim.InRoom, "the victim to join");
        var other = _f.InRoom("r");
        var ship = victim.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var calls = new List<(string Method, int Sender)>();
        other.RemoteCallReceived += c => calls.Add((c.Method, c.SenderActorNumber));
        _f.PumpUntil(() => other.Objects.Count == 1, "the victim's ship on the other device");

        relay.Recording = true;
        victim.Rpc(ship.ViewId, "rpcexplosion", RpcTarget.AllBuffered);
        _f.PumpUntil(() => calls.Count == 1, "the genuine call");
        relay.Recording = false;
        var recorded = relay.Recorded.ToArray();
        // The baseline for the counters, taken after the genuine traffic so that the difference
        // covers what is injected below.
        var security = _f.Server.Security!.Counters;

        foreach (var datagram in recorded)
        {
            relay.Inject(datagram);
            var forged = datagram.ToArray();
            // Flips the lowest bit of the last byte in a copy, so the recorded datagram itself
            // stays as it was.
            forged[^1] ^= 1;
            relay.Inject(forged);
        }
        relay.Inject([0xFF]);
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            var junk = new byte[random.Next(1, 200)];
            random.NextBytes(junk);
            relay.Inject(junk);
        }
        _f.PumpFor(TimeSpan.FromMilliseconds(300));

        var after = _f.Server.Security!.Counters;
        var dropped = after.Forged + after.Replayed + after.Stray - security.Forged - security.Replayed - security.Stray;
        // Two per recorded datagram, plus the single byte and the 200 junk ones: 3 recorded
        // datagrams would need at least 207 drops.
        Assert.True(dropped >= 2 * recorded.Length + 201, $"{dropped} of {2 * recorded.Length + 201} injected datagrams dropped");
        // Still exactly one call: the replayed datagrams did not deliver it again.
        Assert.Equal([("rpcexplosion", 1)], calls);
        Assert.Single(other.Objects);
        victim.Rpc(ship.ViewId, "stillhere", RpcTarget.All);
        _f.PumpUntil(() => calls.Count == 2, "a call after the attack");
        Assert.Equal(("stillhere", 1), calls[1]);
        Assert.True(victim.InRoom && other.InRoom);
    }
}
