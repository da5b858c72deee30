/*
 * Measures the traffic of a three player match by putting a counting relay between each game and
 * the rooms server. The relays count from their creation, so a rate is the difference of two
 * readings divided by the time between them.
 */
using Xunit.Abstractions;

namespace Velto.Game.Tests.multiplayer;

/// <summary>What a match of three costs each device on the network, with the enemy cap reached.</summary>
public sealed class TrafficTests(ITestOutputHelper output) : IDisposable
{
    // IPv4 and UDP headers, which the relay does not see.
    private const int HeaderBytes = 28;
    private const double Seconds = 5;
    private readonly MatchHarness _net = new();
    private readonly List<UdpRelay> _relays = new();

    public void Dispose()
    {
        // The harness goes first, while the relays can still carry what its games send on closing.
        _net.Dispose();
        foreach (var r in _relays) r.Dispose();
    }

    [Fact]
    public void AMatchOfThree_AtTheEnemyCap_CostsEachDeviceAFewKilobytesASecond()
    {
        // Each relay must exist before its game connects through it. ToArray runs the set-up once;
        // a lazy sequence would build new games each time it is read.
        var games = Enumerable.Range(0, 3).Select(_ =>
        {
            var relay = new UdpRelay(_net.Server.RoomsPort);
            _relays.Add(relay);
            return _net.ReadyInLobby(relay: relay);
        }).ToArray();
        _net.RoomOf(games[0], games[1..]);
        _net.Start(games[0], games[1..]);
        _net.StepUntil(() => games.All(g => g.Enemies.Count == 14), "the cap of three");
        // Lets a second pass after the cap is reached, so that the last arrivals stay out of the
        // measured window.
        _net.StepRealTime(1);

        var before = _relays.Select(r => r.Counts).ToArray();
        _net.StepRealTime(Seconds);
        var after = _relays.Select(r => r.Counts).ToArray();

        for (var i = 0; i < games.Length; i++)
        {
            // Adds the headers to the payload: 10000 bytes in 100 datagrams over 5 seconds give
            // (10000 + 2800) / 5 = 2560 bytes a second.
            var sent = (after[i].SentBytes - before[i].SentBytes + HeaderBytes * (after[i].SentDatagrams - before[i].SentDatagrams)) / Seconds;
            var received = (after[i].ReceivedBytes - before[i].ReceivedBytes + HeaderBytes * (after[i].ReceivedDatagrams - before[i].ReceivedDatagrams)) / Seconds;
            var datagramsOut = (after[i].SentDatagrams - before[i].SentDatagrams) / Seconds;
            var datagramsIn = (after[i].ReceivedDatagrams - before[i].ReceivedDatagrams) / Seconds;
            output.WriteLine($"player {i + 1}{(i == 0 ? " (master)" : "")}: sends {sent:0} B/s in {datagramsOut:0} datagrams/s, receives {received:0} B/s in {datagramsIn:0} datagrams/s");
            // The lower bound catches a relay that carried next to nothing, the upper one a match
            // that costs too much.
            Assert.InRange(sent, 100, 20_000);
            Assert.InRange(received, 100, 20_000);
        }
    }
}
