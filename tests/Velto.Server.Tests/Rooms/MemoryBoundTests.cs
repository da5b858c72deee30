/*
 * Measures how much memory clients can tie up on the rooms server: buffered calls a room keeps,
 * packets queued for joiners that never acknowledge, and fragments of messages that never
 * complete. The tests overload one of these, through RoomsClient or through RawPeer with a
 * LossyLayer, pump the fixture, then read the server's counters and mostly the heap too. Server
 * and clients share the test process, so heap growth covers both sides and gets looser limits than
 * the counters.
 */
using Xunit.Abstractions;
using System.Numerics;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class MemoryBoundTests(ITestOutputHelper output) : RoomsTest(HistoryCostTests.Unlimited with
{
    MaxBufferedCallBytesPerRoom = 2 * 1024 * 1024,
    MaxReassemblyBytes = 2 * 1024 * 1024,
})
{
    private const long MiB = 1024 * 1024;

    [Fact]
    public void KeptCalls_AreCappedInBytes_AndALateJoinerGetsTheNewest_InOrder()
    {
        var a = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;

        // 600 calls with 7,680 bytes of text come to about 4.4 MiB, over twice the 2 MiB limit, so
        // at most 273 can stay.
        SendBigCalls(a, ship.ViewId, 600);

        var size = _f.Server.Snapshot().Sizes["r"];
        output.WriteLine($"600 calls of 7.7 KB sent; the room keeps {size.BufferedCalls} in {size.BufferedCallBytes / 1024} KiB");
        Assert.InRange(size.BufferedCallBytes, MiB, 2 * MiB);
        var (_, events) = _f.LateJoiner("r", 2 + size.BufferedCalls);
        Assert.Equal(["joined", $"created {ship.ViewId}"], events.Lines.Take(2));
        // If 270 calls are kept, the range starts at 330 and the joiner must get big330 to big599
        // without a gap.
        Assert.Equal(Enumerable.Range(600 - size.BufferedCalls, size.BufferedCalls).Select(i => $"big{i}"),
            events.Starting("big").Select(l => l[..l.IndexOf('(')]));
    }

    [Fact]
    public void JoinersThatNeverAcknowledge_HoldAFewPacketsEach_AndAreDroppedOnceTheyFallBehind()
    {
        var a = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        // 250 calls are about 1.8 MiB, just under the limit, so the joiners face a nearly full
        // history.
        SendBigCalls(a, ship.ViewId, 250);
        // Taken once the history exists, so that its bytes don't count as growth caused by the
        // joiners.
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);

        // RawPeer ignores its token argument when it is given a layer; the token inside the
        // LossyLayer is the one used.
        var slow = Enumerable.Range(0, 5).Select(_ => new RawPeer(_f.Guest(), _f.Server.Port, layer: LossyLayer.NeverAcknowledging(_f.Guest()))).ToList();
        foreach (var s in slow) s.Send(Join("r"));
        _f.PumpUntil(() => _f.Server.Snapshot().Rooms["r"].Count == 6, "the slow joiners to be in the room");
        _f.PumpFor(TimeSpan.FromMilliseconds(500));
        var held = _f.Server.Snapshot().MostQueuedPackets;
        var heapGrowth = GC.GetTotalMemory(forceFullCollection: true) - heapBefore;

        // Live calls pile up behind the history the joiners never take.
        for (var i = 0; i < 600; i++) a.Rpc(ship.ViewId, "rpc_laserenabledisable", RpcTarget.All);
        _f.PumpUntil(() => _f.Server.Snapshot().Rooms["r"].Count == 1, "the slow joiners to be dropped");

        output.WriteLine($"5 joiners that never acknowledge: at most {held} packets wait for one, heap grew {heapGrowth / 1024} KiB");
        Assert.InRange(held, 1, 64 + 16);
        Assert.True(heapGrowth < 16 * MiB, $"5 joiners that never acknowledge grew the heap by {heapGrowth / MiB} MiB");
        foreach (var s in slow) s.Dispose();
        Assert.True(a.InRoom);
    }

    [Fact]
    public void ConnectionsSendingMessagesThatNeverComplete_HoldNoMoreThanTheReassemblyBound()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var senders = Enumerable.Range(0, 50).Select(_ => new RawPeer(_f.Guest(), _f.Server.Port, layer: LossyLayer.NeverFinishing(_f.Guest()))).ToList();
        var big = new byte[WireLimits.MaxMessageBytes];
        big[0] = (byte)MessageKind.SetNickName;

        // 50 × 10 messages of 8 KiB are about 3.9 MiB, nearly twice the reassembly bound, even
        // without their last fragments.
        foreach (var s in senders)
            for (var i = 0; i < 10; i++) s.Send(big);
        _f.PumpFor(TimeSpan.FromSeconds(1));
        var held = _f.Server.Security!.ReassemblyBytes;
        var heapGrowth = GC.GetTotalMemory(forceFullCollection: true) - heapBefore;

        output.WriteLine($"50 connections × 10 unfinished 8 KiB messages: reassembly holds {held / 1024} KiB, heap grew {heapGrowth / 1024} KiB");
        Assert.InRange(held, 1, 2 * MiB);
        Assert.True(_f.Server.Security.Counters.FragmentsHeld > 0);
        Assert.True(heapGrowth < 32 * MiB, $"50 connections of unfinished messages grew the heap by {heapGrowth / MiB} MiB");
        // The unfinished senders are disposed only after this call has arrived, so it must get
        // through alongside them.
        string? got = null;
        b.RemoteCallReceived += c => got = c.Method;
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        a.Rpc(ship.ViewId, "stillhere", RpcTarget.All);
        _f.PumpUntil(() => got == "stillhere", "a call while reassembly is full");
        foreach (var s in senders) s.Dispose();
    }

    // Calls of about 7.7 KB each: ten arguments of 256 three-byte characters.
    private void SendBigCalls(RoomsClient a, int viewId, int count)
    {
        var text = new string('€', WireLimits.MaxStringValueLength);
        var args = Enumerable.Repeat<object>(text, 10).ToArray();
        for (var i = 0; i < count; i++)
        {
            a.Rpc(viewId, $"big{i}", RpcTarget.AllBuffered, args);
            // Stops at i = 49, 99 and so on, so the big calls go out in batches of 50 rather than
            // all at once.
            if (i % 50 == 49) _f.Barrier(a);
        }
        _f.Barrier(a);
    }

    // Written by hand because RawPeer sends bare bytes. The kind must match that of a's room, as a
    // clan room and a quick room of one name are different rooms.
    private static byte[] Join(string room)
    {
        var w = new NetDataWriter();
        w.PutKind(MessageKind.JoinRoom);
        w.PutString(room);
        w.Put((byte)Online.Rooms.RoomKind.Quick);
        return w.CopyData();
    }
}
