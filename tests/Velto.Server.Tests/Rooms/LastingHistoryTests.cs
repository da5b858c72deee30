using System.Numerics;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>What a late joiner of a room that has lived for hours is given, with the real server on loopback.</summary>
public sealed class LastingHistoryTests() : RoomsTest(new RoomsServerSettings { MaxBufferedCallsPerRoom = 300 })
{
    [Fact]
    public void AfterHoursOfPlay_ALateJoinerSeesEveryShipsItemsAndEverySwitchInItsTrueState()
    {
        // Hours of a clan room, with the kept history 300 calls deep: a master who leaves, and a stream of
        // calls that differ every time (targets, hits) many times the room's cap.
        var clan = new RoomOptions(40, Kind: RoomKind.Clan);
        var first = _f.InRoom("9", "first", clan);
        var pilots = Enumerable.Range(1, 4).Select(k => _f.InRoom("9", "pilot " + k, clan)).ToList();
        var enemy = first.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        for (var i = 0; i < 40; i++) first.Rpc(enemy.ViewId, "opponentassign", RpcTarget.AllBuffered, i);
        var ships = pilots.Select(p => p.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!).ToList();
        for (var k = 0; k < pilots.Count; k++)
        {
            foreach (var item in new[] { 1, 3, 5 }) pilots[k].Rpc(ships[k].ViewId, "enableitem", RpcTarget.AllBuffered, item);
            // Pilots 1 and 3 end with the laser on (flipped three times), 2 and 4 with it off (twice).
            for (var flip = 0; flip < (k % 2 == 0 ? 3 : 2); flip++) pilots[k].Rpc(ships[k].ViewId, "rpc_laserenabledisable", RpcTarget.AllBufferedToggle);
        }
        _f.Barrier([first, .. pilots]);
        var leaver = first.LocalPlayer.ActorNumber;
        first.LeaveRoom();
        _f.PumpUntil(() => pilots[0].IsMasterClient, "the next master");
        var master = pilots[0];
        for (var i = 0; i < 3000; i++)
        {
            master.Rpc(enemy.ViewId, "opponentassign", RpcTarget.AllBuffered, ships[i % 4].ViewId + i);
            pilots[i % 4].Rpc(ships[(i + 1) % 4].ViewId, "rpctakedamage", RpcTarget.AllBuffered, i * 0.01f);
            if (i % 250 == 249) _f.Barrier(pilots.ToArray());
        }
        _f.Barrier(pilots.ToArray());

        var late = _f.Connected("late", _f.Seated("late", 9, 6));
        var events = new EventRecorder(late);
        late.JoinRoom("9", RoomKind.Clan);
        _f.PumpUntil(() => late.InRoom && events.Lines.Count(l => l.StartsWith("created", StringComparison.Ordinal)) == 5, "the history");
        _f.PumpFor(TimeSpan.FromMilliseconds(300));

        for (var k = 0; k < pilots.Count; k++)
        {
            var owner = pilots[k].LocalPlayer.ActorNumber;
            foreach (var item in new[] { 1, 3, 5 }) Assert.Contains($"enableitem({item}) from {owner}", events.Lines);
            Assert.Equal(k % 2 == 0 ? 1 : 0, events.Lines.Count(l => l == $"rpc_laserenabledisable() from {owner}"));
        }
        Assert.DoesNotContain(events.Lines, l => l.EndsWith($" from {leaver}", StringComparison.Ordinal));
        Assert.InRange(_f.Server.Snapshot().Sizes["9"].BufferedCalls, 1, 300);
    }
}
