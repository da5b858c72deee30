/*
 * Checks views that a client registers at run time under an id it allocated: who learns of them,
 * who controls them and what a late joiner is replayed. Each test puts two clients into room "r"
 * through the inherited fixture, so the first is actor 1 and master, the second actor 2. An
 * EventRecorder holds events as text from its construction on, so the point where a test creates
 * it decides which lines are expected. What one client does reaches another only while the fixture
 * polls, hence the waits before the assertions.
 */
using System.Numerics;
using Velto.Online.Protocol;

namespace Velto.Server.Tests.Rooms;

public sealed class RuntimeViewTests : RoomsTest
{
    [Fact]
    public void CallsOnARuntimeView_ReachTheOthersAndALateJoiner_InOrder_AfterTheView()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        // The recorders start only once b has the ship, which keeps its "created" line out of b's
        // expected events.
        _f.PumpUntil(() => b.FindObject(ship.ViewId) is not null, "the ship on b");
        var aEvents = new EventRecorder(a);
        var bEvents = new EventRecorder(b);

        var id = a.AllocateViewId();
        a.RegisterView(id);
        a.Rpc(ship.ViewId, "viewon", RpcTarget.AllBuffered, id);
        a.Rpc(id, "enableitem", RpcTarget.AllBuffered, 1);
        // Not buffered and not sent back to a, so this call shows up in b's lines but neither in
        // a's nor in the late joiner's.
        a.Rpc(id, "notkept", RpcTarget.Others);
        _f.PumpUntil(() => bEvents.Lines.Count >= 4, "a's calls on b");
        // Buffered for later joiners but not echoed to the caller, so b's own lines stay at four.
        b.Rpc(id, "fromb", RpcTarget.OthersBuffered);
        _f.PumpUntil(() => aEvents.Lines.Count >= 4, "b's call on a");

        Assert.Equal([$"view {id}", $"viewon({id}) from 1", "enableitem(1) from 1", "notkept() from 1"], bEvents.Lines);
        Assert.Equal([$"view {id}", $"viewon({id}) from 1", "enableitem(1) from 1", "fromb() from 2"], aEvents.Lines);
        Assert.Empty(aEvents.Warnings.Concat(bEvents.Warnings));

        // Six lines: the join, the ship, the view and the three buffered calls, b's among them.
        var (late, events) = _f.LateJoiner("r", 6);

        Assert.Equal([
            "joined", $"created {ship.ViewId}",
            $"view {id}", $"viewon({id}) from 1", "enableitem(1) from 1", "fromb() from 2",
        ], events.Lines);
        Assert.Equal((1, false), (late.FindView(id)!.OwnerActorNumber, late.FindView(id)!.IsMine));
    }

    [Fact]
    public void RemovingAView_GoesEverywhere_AndItsBufferedCallsAreNotReplayed()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var view = a.RegisterView(a.AllocateViewId())!;
        a.Rpc(view.ViewId, "enableitem", RpcTarget.AllBuffered, 1);
        // The control case: the same method on the ship must survive the removal of the view's
        // calls.
        a.Rpc(ship.ViewId, "enableitem", RpcTarget.AllBuffered, 3);
        _f.PumpUntil(() => b.FindView(view.ViewId) is not null, "the view on b");
        var bEvents = new EventRecorder(b);

        // b does not own the view, so it is refused on the spot with a warning; no polling is
        // needed to see it.
        b.RemoveView(b.FindView(view.ViewId)!);
        Assert.Single(bEvents.Warnings);
        a.RemoveView(view);
        _f.PumpUntil(() => b.FindView(view.ViewId) is null, "the view to go on b");
        Assert.Equal([$"view gone {view.ViewId}"], bEvents.Lines);

        var (_, events) = _f.LateJoiner("r", 3);
        // The expected lines are in already; polling on gives a wrongly replayed call time to show
        // up.
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["joined", $"created {ship.ViewId}", "enableitem(3) from 1"], events.Lines);
    }

    [Fact]
    public void ALeaversViews_GoEverywhereWithTheirCalls_RoomViewsStayWithTheNewMaster()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var roomView = master.RegisterView(master.AllocateRoomViewId())!;
        var own = master.RegisterView(master.AllocateViewId())!;
        master.Rpc(roomView.ViewId, "opened", RpcTarget.AllBuffered, 1);
        master.Rpc(own.ViewId, "enableitem", RpcTarget.AllBuffered, 2);
        _f.PumpUntil(() => b.Views.Count == 2, "both views on b");
        // The calls travel together a moment after the views; b has them before it starts listening.
        _f.Barrier(master, b);
        var bEvents = new EventRecorder(b);

        master.LeaveRoom();
        _f.PumpUntil(() => b.IsMasterClient, "b to be master");
        Assert.Equal([$"view gone {own.ViewId}", "player left 1", "master is 2"], bEvents.Lines);
        Assert.True(b.FindView(roomView.ViewId)!.IsMine, "the new master controls the room's views");
        // Succeeds only because b is master by now; a plain player is given id 0.
        var next = b.RegisterView(b.AllocateRoomViewId())!;
        _f.Barrier(b);
        Assert.Empty(bEvents.Warnings);

        // The leaver's call through the room's view goes too: a joiner takes no call from a player who has left.
        var (late, events) = _f.LateJoiner("r", 3);
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["joined", $"view {roomView.ViewId}", $"view {next.ViewId}"], events.Lines);
        Assert.Equal(2, late.FindView(roomView.ViewId)!.Controller!.ActorNumber);
    }

    [Fact]
    public void RegisterView_TakesOnlyIdsThisPlayerMayUse()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = b.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var warnings = new EventRecorder(b).Warnings;

        // An id allocated by another player throws, while the refusals below return 0 or null.
        Assert.Throws<ArgumentException>(() => b.RegisterView(master.AllocateViewId()));
        Assert.Equal(0, b.AllocateRoomViewId());
        Assert.Null(b.RegisterView(master.AllocateRoomViewId()));
        // b's own id, but the ship already uses it.
        Assert.Null(b.RegisterView(ship.ViewId));

        Assert.Equal(3, warnings.Count);
        // The ship exists on b all the same: instantiated objects are not listed in Views.
        Assert.Empty(b.Views);
    }
}
