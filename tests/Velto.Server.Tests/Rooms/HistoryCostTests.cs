using Xunit.Abstractions;
using System.Numerics;
using Velto.Online.Protocol;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class HistoryCostTests(ITestOutputHelper output) : RoomsTest(Unlimited)
{
    // No rate limit gets in the way of filling a room.
    internal static readonly RoomsServerSettings Unlimited = new()
    {
        MaxMessagesPerSecond = 1_000_000, MessageBurst = 1_000_000,
        MaxMessagesPerSecondPerAddress = 1_000_000, AddressBurst = 1_000_000,
        MaxMessagesPerSecondPerRoom = 1_000_000, RoomBurst = 1_000_000,
        MaxConnectionsPerAddress = 1000,
        MaxCallsPerSecond = 1_000_000, CallBurst = 1_000_000,
    };

    [Fact]
    public void ABufferedCall_CostsNoMoreInARoomAtItsCaps_ThanInAnEmptyOne()
    {
        var light = _f.InRoom("light");
        var heavy = _f.InRoom("heavy");
        var lightShip = light.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        for (var i = 0; i < 5_000; i++) heavy.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity);
        for (var i = 0; i < 5_000; i++) heavy.RegisterView(heavy.AllocateViewId());
        var heavyShip = heavy.Objects.First();
        Calls(heavy, heavyShip.ViewId, 20_000);

        var perCallLight = CostOfCalls(light, lightShip.ViewId, 3_000, from: 0);
        var perCallHeavy = CostOfCalls(heavy, heavyShip.ViewId, 3_000, from: 20_000);

        var size = _f.Server.Snapshot().Sizes["heavy"];
        output.WriteLine($"a buffered call: {perCallHeavy * 1e6:F1} µs at the caps, {perCallLight * 1e6:F1} µs in an empty room");
        Assert.Equal(new RoomSize(5_000, 5_000, 20_000, size.BufferedCallBytes), size);
        Assert.True(perCallHeavy < 3 * perCallLight + 5e-6,
            $"a call cost {perCallHeavy * 1e6:F1} µs at the caps against {perCallLight * 1e6:F1} µs in an empty room");
    }

    // Seconds of server time per call, over calls sent after the room is as it is.
    private double CostOfCalls(RoomsClient c, int viewId, int count, int from)
    {
        var before = _f.Server.Snapshot();
        Calls(c, viewId, count, from);
        var after = _f.Server.Snapshot();
        // The calls travel in batches, so the time is shared out over the calls, not the messages.
        return (after.HandlingSeconds - before.HandlingSeconds) / count;
    }

    // Calls that differ, so the room keeps each rather than folding a repeat into its earlier self.
    private void Calls(RoomsClient c, int viewId, int count, int from = 0)
    {
        for (var i = 0; i < count; i++)
        {
            c.Rpc(viewId, "rpctakedamage", RpcTarget.AllBuffered, from + i);
            if (i % 500 == 499) _f.Barrier(c);
        }
        _f.Barrier(c);
    }
}
