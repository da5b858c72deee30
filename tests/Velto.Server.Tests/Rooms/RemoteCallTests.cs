/*
 * Checks remote calls: who runs them, in what order, and which ones a room replays to a player who
 * joins later. A typical test creates objects, sends calls, uses a barrier before bringing in a
 * late joiner, and compares the lines an EventRecorder wrote, such as "enableitem(1) from 1" for
 * method, arguments and sending actor. LateJoiner takes the number of lines to expect, so that
 * number must change along with the expected list. Where a surplus call would be the failure, the
 * test pumps a little longer before comparing.
 */
using System.Numerics;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

public sealed class RemoteCallTests : RoomsTest
{
    [Fact]
    public void BufferedCall_RunsOnTheSenderBeforeTheSendReturns_AndReachesEveryoneInOrder()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var aEvents = new EventRecorder(a);
        var bEvents = new EventRecorder(b);

        // Nothing is pumped between this call and the check after it, so the line can only come
        // from the call running locally inside Rpc.
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 1);
        Assert.Equal(["enableitem(1) from 1"], aEvents.Lines);
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 4);
        a.Rpc(ship.ViewId, "rpcexplosion", RpcTarget.AllBuffered);
        // Four lines: the ship's creation, which b's recorder was attached early enough to catch,
        // and three calls.
        _f.PumpUntil(() => bEvents.Lines.Count >= 4, "the calls");

        Assert.Equal([$"created {ship.ViewId}", "enableitem(1) from 1", "enableitem(4) from 1", "rpcexplosion() from 1"],
            bEvents.Lines);
    }

    [Fact]
    public void BufferedCalls_AreReplayedToALateJoiner_InOrder_AfterTheirObjectsCreation()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var first = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        a.Rpc(first.ViewId, "enableitem", RpcTarget.AllBuffered, 0);
        _f.Barrier(a);
        // b can only call on a's ship once it knows the object, and the barrier before this puts
        // a's first call ahead of b's in the room's history.
        _f.PumpUntil(() => b.FindObject(first.ViewId) is not null, "a's ship on b");
        var second = b.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        b.Rpc(second.ViewId, "enableitem", RpcTarget.AllBuffered, 2);
        b.Rpc(first.ViewId, "rpctakedamage", RpcTarget.AllBuffered);
        a.Rpc(first.ViewId, "notkept", RpcTarget.All);
        _f.Barrier(a, b);

        var (_, events) = _f.LateJoiner("r", 6);

        // The history is one sequence across objects and senders: b's call on the first ship comes
        // after the second ship's creation, as it was sent. The call to RpcTarget.All is missing
        // because only buffered targets are kept.
        Assert.Equal([
            "joined",
            $"created {first.ViewId}", "enableitem(0) from 1",
            $"created {second.ViewId}", "enableitem(2) from 2", "rpctakedamage() from 2",
        ], events.Lines);
    }

    /// <summary>
    /// Two flips of a switch cancel out, so an odd number leaves one call to replay and an even
    /// number leaves none.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(7, 1)]
    [InlineData(100, 0)]
    public void FoldedSwitches_ReachALateJoinerAsTheirTrueState_HoweverOftenTheyFlipped(int flips, int kept)
    {
        var a = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 2);
        for (var k = 0; k < flips; k++)
        {
            a.Rpc(ship.ViewId, "rpc_laserenabledisable", RpcTarget.AllBufferedToggle);
            if (k % 2 == 0) a.Rpc(ship.ViewId, "rpc_thrustersenabledisable", RpcTarget.AllBufferedToggle);
        }
        _f.Barrier(a);

        // The thrusters flip on even k only, which is (flips + 1) / 2 times, and the remainder by
        // 2 is what stays. With 7 flips they flip at k = 0, 2, 4 and 6, so 4 % 2 = 0 calls are
        // kept; with 2 flips they flip once and 1 is kept.
        var thrusters = (flips + 1) / 2 % 2;
        var (_, events) = _f.LateJoiner("r", 3 + kept + thrusters);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(kept, events.Lines.Count(l => l == "rpc_laserenabledisable() from 1"));
        Assert.Equal(thrusters, events.Lines.Count(l => l == "rpc_thrustersenabledisable() from 1"));
        // Only the first three lines are compared in order; the switches that follow are checked
        // by count alone.
        Assert.Equal(["joined", $"created {ship.ViewId}", "enableitem(2) from 1"], events.Lines.Take(3));
    }

    /// <summary>
    /// A call repeated with the same object, method and arguments is kept once, so 204 calls shrink
    /// to three. Arguments count: enableitem with 2 and with 3 both stay.
    /// </summary>
    [Fact]
    public void RepeatedBufferedCalls_ReachALateJoinerOnce_InTheOrderOfTheirLastSending()
    {
        var a = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        for (var k = 0; k < 3; k++) a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 2);
        for (var k = 0; k < 200; k++) a.Rpc(ship.ViewId, "rpctakedamage", RpcTarget.AllBuffered);
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 3);
        _f.Barrier(a);

        var (_, events) = _f.LateJoiner("r", 5);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal([
            "joined", $"created {ship.ViewId}",
            "enableitem(2) from 1", "rpctakedamage() from 1", "enableitem(3) from 1",
        ], events.Lines);
    }

    /// <summary>
    /// Destroying the enemy removes its creation as well as its call from the history. The ship,
    /// which that call only names as an argument, keeps its own.
    /// </summary>
    [Fact]
    public void DestroyedObjectsBufferedCalls_AreNotReplayed()
    {
        var a = _f.InRoom("r");
        var enemy = a.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        a.Rpc(enemy.ViewId, "opponentassign", RpcTarget.AllBuffered, ship.ViewId);
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 3);
        a.Destroy(enemy);
        _f.Barrier(a);

        var (_, events) = _f.LateJoiner("r", 3);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["joined", $"created {ship.ViewId}", "enableitem(3) from 1"], events.Lines);
    }

    [Fact]
    public void ALeaversBufferedCalls_AreNotReplayed_ButTheRoomObjectsAre()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var enemy = master.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        var masterShip = master.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        master.Rpc(enemy.ViewId, "opponentassign", RpcTarget.AllBuffered, masterShip.ViewId);
        master.Rpc(masterShip.ViewId, "enableitem", RpcTarget.AllBuffered, 1);
        _f.PumpUntil(() => b.Objects.Count == 2, "both objects on b");
        master.LeaveRoom();
        // b becoming master shows that the server has handled the leave, so the late joiner can't
        // arrive ahead of it.
        _f.PumpUntil(() => b.IsMasterClient, "b to be master");

        // A joiner takes no call from a player who has left, so none is kept: not even the room object's.
        var (_, events) = _f.LateJoiner("r", 2);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["joined", $"created {enemy.ViewId}"], events.Lines);
    }

    [Fact]
    public void PastTheRoomsLimitOfKeptCalls_TheOldestCallsGo_TheObjectsStay()
    {
        // A fixture of its own, because the limit is a server setting. Of the calls 0 to 4 the
        // limit of 3 drops 0 and 1; the two creations don't count towards it.
        using var f = new RoomsFixture(new() { MaxBufferedCallsPerRoom = 3 });
        var a = f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        for (var i = 0; i < 5; i++) a.Rpc(ship.ViewId, "n", RpcTarget.AllBuffered, i);
        var enemy = a.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        f.Barrier(a);

        var (_, events) = f.LateJoiner("r", 6);

        Assert.Equal(["joined", $"created {ship.ViewId}", "n(2) from 1", "n(3) from 1", "n(4) from 1", $"created {enemy.ViewId}"],
            events.Lines);
    }

    [Fact]
    public void Targets_ReachWhomTheySay()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var c = _f.InRoom("r");
        var ship = c.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        // With the ship known everywhere before the recorders are attached, no "created" line gets
        // into their lists.
        _f.PumpUntil(() => master.Objects.Count == 1 && b.Objects.Count == 1, "the ship everywhere");
        var events = new[] { master, b, c }.Select(x => new EventRecorder(x)).ToArray();

        c.Rpc(ship.ViewId, "others", RpcTarget.Others);
        c.Rpc(ship.ViewId, "master", RpcTarget.MasterClient);
        master.Rpc(ship.ViewId, "mastersown", RpcTarget.MasterClient);
        _f.PumpUntil(() => events[1].Lines.Count == 1 && events[0].Lines.Count == 3, "the calls");
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        // The master's call to itself is listed first, although sent last, because it runs locally
        // while c's two calls still have to arrive.
        Assert.Equal(["mastersown() from 1", "others() from 3", "master() from 3"], events[0].Lines);
        Assert.Equal(["others() from 3"], events[1].Lines);
        // c sent two calls but runs neither: Others leaves out the sender, and c is not the
        // master.
        Assert.Empty(events[2].Lines);
    }

    [Fact]
    public void Arguments_OfEveryKind_ArriveAsSent()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        object[] sent = [-7, 2.5f, "héllo ’", true, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1)];
        IReadOnlyList<object>? received = null;
        // Listens on b, so the values compared have crossed the network and are not those of a's
        // local run.
        b.RemoteCallReceived += call => received = call.Arguments;

        a.Rpc(ship.ViewId, "all", RpcTarget.All, sent);
        _f.PumpUntil(() => received is not null, "the call");

        Assert.Equal(sent, received);
    }

    [Fact]
    public void Calls_ThatCannotBeSent_AreRefusedOnTheSender()
    {
        var a = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;

        // Refused are an empty name, a double (2.5f above is a float), a string too long, and 17
        // arguments. The object array becomes the argument list itself, so the last call passes 17
        // nulls rather than one array.
        Assert.Throws<ArgumentException>(() => a.Rpc(ship.ViewId, "", RpcTarget.All));
        Assert.Throws<ArgumentException>(() => a.Rpc(ship.ViewId, "m", RpcTarget.All, 1.0));
        Assert.Throws<ArgumentException>(() => a.Rpc(ship.ViewId, "m", RpcTarget.All, new string('x', 10_000)));
        Assert.Throws<ArgumentException>(() => a.Rpc(ship.ViewId, "m", RpcTarget.All, new object[17]));
    }
}
