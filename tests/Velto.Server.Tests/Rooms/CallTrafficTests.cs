/*
 * Runs remote calls through the real rooms server: steady heavy traffic that must pass, buffering
 * in open and closed rooms, and a flood that must be cut off. Clients from the fixture play the
 * ordinary members, and a raw peer writes the flood's bytes by hand. What the server kept or
 * dropped is read from its snapshot, from a late joiner's events, or from the disconnect reason.
 */
using System.Diagnostics;
using System.Numerics;
using LiteNetLib.Utils;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>
/// A match's steady traffic of calls against the server's limits: a master client's calls of every frame
/// pass, a flood of calls or messages does not, and a closed room keeps no calls for joiners it cannot have.
/// </summary>
public sealed class CallTrafficTests : RoomsTest
{
    [Fact]
    public void AMastersCallsOfEveryFrame_ForSeconds_PassInOrder_AndAClosedRoomKeepsNone()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = master.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        master.SetRoomOpen(false);
        // The calls must start after the room is closed, or the first ones would be kept and the
        // zero below would fail.
        _f.PumpUntil(() => b.CurrentRoom!.IsOpen == false, "the room to close");
        var got = 0;
        var inOrder = true;
        b.RemoteCallReceived += call =>
        {
            // Calls are numbered from 0, so the count so far is the next number expected; one
            // lost, repeated or swapped call leaves inOrder false for good.
            inOrder &= call.SenderActorNumber == 1 && (int)call.Arguments[0] == got;
            got++;
        };

        // 30 calls a frame at 60 frames a second for 3 s: more than any match's master sends.
        const int Frames = 180, PerFrame = 30;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < Frames; frame++)
        {
            for (var i = 0; i < PerFrame; i++) master.Rpc(ship.ViewId, "frame", RpcTarget.AllBuffered, frame * PerFrame + i);
            master.Poll();
            b.Poll();
            // Measured from the start rather than the last frame, so delays do not add up: frame
            // 59 is due at 1 second, and a late frame skips its sleep to catch up.
            var due = TimeSpan.FromSeconds((frame + 1) / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        _f.PumpUntil(() => got == Frames * PerFrame, "every call at b");

        Assert.True(inOrder, "the calls arrive in the order they were made, stamped with their sender");
        Assert.True(master.IsConnected);
        var snapshot = _f.Server.Snapshot();
        // No call is buffered, all 180 * 30 = 5400 count as folded although sent as AllBuffered,
        // and no member is dropped.
        Assert.Equal((0, (long)Frames * PerFrame, 0L), (snapshot.Sizes["r"].BufferedCalls, snapshot.Sizes["r"].FoldedCalls, snapshot.Dropped));
    }

    [Fact]
    public void AnOpenRoom_KeepsItsCalls_ForALaterJoiner_AClosedOneOnlyWhatCameBeforeItClosed()
    {
        var master = _f.InRoom("r");
        var ship = master.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        master.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 1);
        master.SetRoomOpen(false);
        master.Rpc(ship.ViewId, "rpctakedamage", RpcTarget.AllBuffered);
        master.SetRoomOpen(true);
        // The close, the call and the reopening must have reached the server before someone tries
        // to join.
        _f.Barrier(master);

        var (_, events) = _f.LateJoiner("r", 3);
        // Leaves time for an unwanted event, such as the call made while closed, to arrive and
        // spoil the exact list below.
        _f.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(["joined", $"created {ship.ViewId}", "enableitem(1) from 1"], events.Lines);
    }

    [Fact]
    public void AFloodOfCalls_InFewMessages_DropsItsSender_AndTheRoomPlaysOn()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        _f.Barrier(a);
        using var raw = new RawPeer(_f.Guest(), _f.Server.Port);
        var batch = new NetDataWriter();
        batch.PutKind(MessageKind.RemoteCalls);
        // The count must match the calls written after it, each a view id, target, method name and
        // argument count of zero.
        batch.PutCount(200);
        for (var i = 0; i < 200; i++)
        {
            batch.Put(ship.ViewId);
            batch.Put((byte)RpcTarget.All);
            batch.PutString("x");
            batch.PutCount(0);
        }
        var message = batch.CopyData();

        // 100 messages of 200 calls: a few messages, far more calls than any device makes.
        for (var i = 0; i < 100; i++) raw.Send(message);
        raw.PollUntil(() => raw.DisconnectReason is not null, "the flooder to be dropped");

        // 100 messages carry 20,000 calls; the reason shows that the calls were counted, not just
        // the messages.
        Assert.Contains("remote calls a second", raw.Reason);
        var seen = new List<string>();
        b.RemoteCallReceived += call => seen.Add(call.Method);
        // Sent after the drop, so its arrival at b shows that the room outlived the flood.
        a.Rpc(ship.ViewId, "still", RpcTarget.All);
        _f.PumpUntil(() => seen.Contains("still"), "the room to play on");
    }
}
