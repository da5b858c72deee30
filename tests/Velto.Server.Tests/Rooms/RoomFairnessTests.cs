using System.Diagnostics;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>A room's message budget against connections that flood it, with the real server on loopback.</summary>
public sealed class RoomFairnessTests() : RoomsTest(new RoomsServerSettings
{
    // Every player of the test comes from this machine's one address.
    MaxConnectionsPerAddress = 64,
    MaxMessagesPerSecondPerAddress = 100_000,
    AddressBurst = 100_000,
    MaxMessagesPerSecondPerRoom = 600,
    RoomBurst = 600,
})
{
    [Fact]
    public void TwelveFloodingConnectionsInAClanRoom_AreDropped_AndNoneOfItsTwentyHonestPlayersIs()
    {
        var clan = new RoomOptions(40, Kind: RoomKind.Clan);
        var honest = Enumerable.Range(0, 20).Select(k => _f.InRoom("7", "pilot " + k, clan)).ToList();
        var flooders = Enumerable.Range(0, 12).Select(k => _f.InRoom("7", "flood " + k, clan)).ToList();
        var lost = new List<string>();
        foreach (var c in honest) c.Disconnected += (_, reason) => lost.Add(reason);

        // Each flooder inside its own limit (two messages a tick, some 150 a second of its 240), together past the
        // room's 600; the honest one message every ten ticks, inside an even share of it.
        var clock = Stopwatch.StartNew();
        var tick = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            tick++;
            foreach (var f in flooders.Where(f => f.InRoom))
                for (var i = 0; i < 2; i++) f.SetProperty("spam", tick * 2 + i);
            if (tick % 10 == 0) foreach (var c in honest) c.SetProperty("pose", tick);
            _f.PumpFor(TimeSpan.FromMilliseconds(10));
        }
        _f.PumpFor(TimeSpan.FromMilliseconds(500));

        Assert.Empty(lost);
        Assert.All(honest, c => Assert.True(c.InRoom));
        Assert.True(flooders.Count(f => !f.InRoom) >= 6, $"{flooders.Count(f => !f.InRoom)} of 12 flooders were dropped");
    }
}
