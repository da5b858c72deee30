/*
 * Runs several games against one rooms server and checks that networked objects, remote calls and
 * poses agree between their scenes. A test puts players in a room through NetRooms, acts through
 * one game's Rooms or NetworkView, then steps all the games with StepUntil until the effect shows
 * in another scene. The order of the InRoom calls matters: the first player gets actor number 1
 * and is master client, the second gets 2. Calls are read back from a CallLog, which on an
 * instantiated object starts with a creation entry, so its count is one above the calls received.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Platform;
using Velto.Game.platform;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Game.Tests.platform;

public sealed class NetworkViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so rooms, actor numbers and logs do
    /// not carry over from one test to the next.
    /// </summary>
    private readonly NetRooms _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void AShipInstantiatedByOnePlayer_AppearsInEveryScene_OwnedByThem()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");

        var ship = alice.Rooms.Instantiate(NetRooms.Ship, new Vector3(1, 2, 3), Quaternion.Identity)!;
        // Instantiate returns the sender's own object at once, but the copy exists in bob's scene
        // only after frames have carried the message there.
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");

        var copy = bob.Copy(ship.ViewId)!;
        Assert.Equal((true, false), (ship.IsMine, copy.IsMine));
        Assert.All(new[] { ship, copy }, v =>
        {
            Assert.Equal((1, "alice", false), (v.OwnerActorNumber, v.OwnerNickName, v.IsRoomObject));
            Assert.True(v.IsNetworked);
        });
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Each copy's behaviours woke already knowing whose it is.
        Assert.Equal([$"created view {ship.ViewId} mine True"], alice.CallsOn(ship.ViewId));
        Assert.Equal([$"created view {ship.ViewId} mine False"], bob.CallsOn(ship.ViewId));
        Assert.Same(copy, bob.Rooms.Find(ship.ViewId));
    }

    [Fact]
    public void ARoomObject_IsControlledByTheMaster_AndOutlivesItsMaker()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var enemy = alice.Rooms.InstantiateRoomObject(NetRooms.Enemy, Vector3.Zero, Quaternion.Identity)!;
        // Bob joined second and is not master, so his request is refused at once with null and
        // makes no object.
        Assert.Null(bob.Rooms.InstantiateRoomObject(NetRooms.Enemy, Vector3.Zero, Quaternion.Identity));
        _net.StepUntil(() => bob.Copy(enemy.ViewId) is not null, "bob to see the enemy");
        Assert.Equal((true, false), (enemy.IsMine, bob.Copy(enemy.ViewId)!.IsMine));
        // A room object has owner number 0 and no Owner, so control follows the master client and
        // not the player who made it.
        Assert.Equal((true, 0, null), (enemy.IsRoomObject, enemy.OwnerActorNumber, enemy.Owner));

        _net.Quit(alice);
        _net.StepUntil(() => bob.Rooms.IsMasterClient, "bob to become master client");

        Assert.True(bob.Copy(enemy.ViewId)!.IsMine);
        Assert.Contains("master 2", bob.Probe.Heard);
    }

    [Fact]
    public void ALeavingPlayersShip_IsDestroyedInTheOtherScenes()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var carol = _net.InRoom("carol");
        var ship = bob.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        var aliceShip = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => alice.Copy(ship.ViewId) is not null && carol.Copy(ship.ViewId) is not null, "everyone to see bob's ship");
        // The copies are held from before bob leaves, because Copy gives null once an object is
        // gone and IsAlive could then not be asked.
        var copies = new[] { alice.Copy(ship.ViewId)!, carol.Copy(ship.ViewId)! };

        bob.Rooms.LeaveRoom();
        // Three things must have happened before the checks: both remaining games heard actor 2
        // leave, and bob is back on the master server, by which time his own ship is gone too.
        _net.StepUntil(() => alice.Probe.Heard.Contains("left 2") && carol.Probe.Heard.Contains("left 2")
                             && bob.Rooms.State == ClientState.ConnectedToMaster, "bob to leave");

        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.False(ship.IsAlive);
        // Alice is still in the room, so her ship must survive in carol's scene; only the objects
        // of the player who left are removed.
        Assert.NotNull(carol.Copy(aliceShip.ViewId));
    }

    [Fact]
    public void DestroyingACopy_RemovesItEverywhere_ButOnlyItsController_May()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");

        // The warning is checked without stepping a frame, so the refusal is decided in bob's own
        // game and needs no answer from the server.
        bob.Rooms.Destroy(bob.Copy(ship.ViewId)!);
        Assert.True(bob.T.Game.Log.Contains("is not this device's to destroy", LogLevel.Warning));
        alice.Rooms.Destroy(ship);
        _net.StepUntil(() => bob.Copy(ship.ViewId) is null, "alice's ship to go from bob's scene");

        Assert.False(ship.IsAlive);
        Assert.Null(alice.Rooms.Find(ship.ViewId));
    }

    [Fact]
    public void AnUnknownTemplate_IsAnErrorOnTheSender_AndNeverReachesTheOthers()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        alice.T.AllowError("VeltoPrefabs/Nothing");

        Assert.Null(alice.Rooms.Instantiate("VeltoPrefabs/Nothing", Vector3.Zero, Quaternion.Identity));
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        // The ship is created after the failed call and serves as a marker: by the time bob has
        // it, a message about the unknown template would have shown up as well, so one view on
        // each side means none was sent.
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see the ship sent after");

        Assert.True(alice.T.Game.Log.Contains("No networked template \"VeltoPrefabs/Nothing\" is registered", LogLevel.Error));
        Assert.Single(alice.Views);
        Assert.Single(bob.Views);
    }

    [Fact]
    public void ARemoteCall_RunsAtOnceOnTheSender_ThenOnEveryCopy_AndIsReplayedToALateJoinerAfterCreation()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");

        ship.Rpc("rpctakedamage", RpcTarget.AllBuffered);
        // No frame has been stepped since the call, so this entry proves that the sender runs it
        // inside Rpc and does not wait for it to come back from the server.
        Assert.Equal("rpctakedamage", alice.CallsOn(ship.ViewId)[^1]);
        ship.Rpc("enableitem", RpcTarget.AllBuffered, 3);
        ship.Rpc("enableitem", RpcTarget.AllBuffered, "laser");
        ship.Rpc("tag", RpcTarget.All, "ace", 1.5f, true);
        // The argument's type picks the receiver: the int 3 is logged as "enableitem 3", while the
        // string "laser" is logged as "enableitem named laser".
        string[] sent = ["rpctakedamage", "enableitem 3", "enableitem named laser", "tag ace 1.5 True"];
        // Five entries are the creation entry plus the four calls; Skip(1) below drops the
        // creation entry, which differs between the copies in its mine value.
        _net.StepUntil(() => bob.CallsOn(ship.ViewId).Count == 5, "alice's calls to reach bob");
        Assert.Equal(sent, alice.CallsOn(ship.ViewId).Skip(1));
        Assert.Equal(sent, bob.CallsOn(ship.ViewId).Skip(1));
        // Any player may call through anyone's view: the master's beam hits the others' ships.
        bob.Copy(ship.ViewId)!.Rpc("rpctakedamage", RpcTarget.AllBuffered);
        _net.StepUntil(() => alice.CallsOn(ship.ViewId).Count == 6, "bob's call to reach alice's ship");

        var carol = _net.InRoom("carol");
        // Carol expects five entries: the creation, alice's three AllBuffered calls and bob's one.
        // The "tag" call went to All, which is not kept for late joiners, so sent[..3] leaves it
        // out.
        _net.StepUntil(() => carol.Copy(ship.ViewId)?.GetComponent<CallLog>()!.Calls.Count == 5, "the buffered calls to reach carol");
        Assert.Equal([$"created view {ship.ViewId} mine False", .. sent[..3], "rpctakedamage"], carol.CallsOn(ship.ViewId));
    }

    [Fact]
    public void CallsNoBehaviourCanTake_AreLogged_AndAFailingReceiverNeverThrowsIntoTheFrame()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");
        alice.T.AllowError("the explosion template is missing");
        bob.T.AllowError("the explosion template is missing");

        // Each of the next calls fails in its own way: an unknown name, a float that no enableitem
        // takes, a name that is not open to remote calls, and a receiver that throws. The first
        // three end as warnings and the last as an error, in the sender's game as well as in
        // bob's.
        ship.Rpc("rpcnosuchthing", RpcTarget.All);
        ship.Rpc("enableitem", RpcTarget.All, 2.5f);
        ship.Rpc("OnFrame", RpcTarget.All);
        ship.Rpc("explode", RpcTarget.All);
        alice.T.AllowError("cannot be sent");
        // A List<int> cannot be written to the network, so this call stops at the sender: the
        // error is looked for in alice's log alone.
        ship.Rpc("enableitem", RpcTarget.All, new List<int> { 1 });
        // This valid call goes last as a marker. Its arrival shows that bob's game kept running
        // after the failures, and that their log entries can now be checked.
        ship.Rpc("rpctakedamage", RpcTarget.All);
        _net.StepUntil(() => bob.CallsOn(ship.ViewId).Contains("rpctakedamage"), "the last call to reach bob");

        foreach (var g in new[] { alice, bob })
        {
            var log = g.T.Game.Log;
            Assert.True(log.Contains("\"rpcnosuchthing\"() from player 1 reached view", LogLevel.Warning));
            Assert.True(log.Contains("\"enableitem\"(float) from player 1", LogLevel.Warning));
            Assert.True(log.Contains("\"OnFrame\"() from player 1", LogLevel.Warning));
            Assert.True(log.Contains("\"explode\" on CallLog of \"ship\" failed: System.InvalidOperationException: the explosion template is missing", LogLevel.Error));
        }
        Assert.True(alice.T.Game.Log.Contains("\"enableitem\" through \"ship\" not sent: A List`1 cannot be sent", LogLevel.Error));
        Assert.Equal(["rpctakedamage"], bob.CallsOn(ship.ViewId).Skip(1));
    }

    [Fact]
    public void CallsThroughAViewAddedAtRunTime_RunHereOnly()
    {
        var alice = _net.InRoom("alice");
        var local = alice.Scene.Create("setup");
        // A view added by hand has id 0 and is unknown to the room, yet it counts as mine and
        // reports alice's actor number, 1, as its owner.
        var view = local.AddComponent<NetworkView>();
        var log = local.AddComponent<CallLog>();

        view.Rpc("enableitem", RpcTarget.AllBuffered, 1);
        // Others leaves out the sender, and a view outside the room has nobody else to reach, so
        // the 2 is never logged.
        view.Rpc("enableitem", RpcTarget.Others, 2);

        Assert.Equal(["created view 0 mine True", "enableitem 1"], log.Calls);
        Assert.Equal((false, 1), (view.IsNetworked, view.OwnerActorNumber));
    }

    [Fact]
    public void ARegisteredView_CarriesCallsToTheObjectsAttachedToIt_AndToALateJoinersToo()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        var board = alice.Scene.Find(NetRooms.Board)!.AddComponent<NetworkView>();
        // The board is a scene object that each game already has. This entry marks bob's, and
        // finding it again later proves that his own board was given the view and not replaced by
        // a new object.
        Logs(bob).Add("before");

        Assert.True(alice.Rooms.Register(board));
        // The board has a room id only once Register has succeeded. The ship, which the others
        // already know, carries that id to them, and a call through the board itself follows.
        ship.Rpc("viewon", RpcTarget.AllBuffered, board.ViewId);
        board.Rpc("enableitem", RpcTarget.AllBuffered, 2);
        _net.StepUntil(() => Logs(bob).Count == 2, "the board's call to reach bob");
        var bobBoard = bob.Rooms.Find(board.ViewId)!;
        Assert.Equal((false, 1, true), (bobBoard.IsMine, bobBoard.OwnerActorNumber, bobBoard.IsNetworked));
        Assert.Equal(["enableitem 2"], Logs(alice));
        Assert.Equal(["before", "enableitem 2"], Logs(bob));

        var carol = _net.InRoom("carol");
        _net.StepUntil(() => Logs(carol).Contains("enableitem 2"), "the board's call to reach carol");
        // Carol's board has only the replayed call. It was not marked with "before", and the
        // buffered "viewon" had to give it the view first for the call to find it.
        Assert.Equal(["enableitem 2"], Logs(carol));
        // Destroying the registered object ends the sharing but not the other boards: bob's view
        // stops being networked while his object stays alive.
        alice.Scene.Find(NetRooms.Board)!.Destroy();
        _net.StepUntil(() => !bobBoard.IsNetworked, "bob's board to be his alone again");
        Assert.True(bobBoard.IsAlive);
    }

    [Fact]
    public void TheOwnersMoves_ReachTheOtherCopies_Smoothly()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(ship.ViewId) is not null, "bob to see alice's ship");
        var copy = bob.Copy(ship.ViewId)!.Transform;
        var shown = new List<float>();

        // The ship moves 0.1 a frame, 6 units in all, and bob's copy is sampled in each frame so
        // that its path can be judged and not just its end point.
        _net.StepFrames(60, () =>
        {
            ship.Transform.Position += new Vector3(0.1f, 0, 0);
            ship.Transform.Rotate(new Vector3(0, 1, 0));
            shown.Add(copy.Position.X);
        });
        _net.StepUntil(() => Vector3.Distance(copy.Position, ship.Transform.Position) < 1e-4f, "the copy to reach the ship");

        // The dot product of two unit quaternions is close to 1 when they stand for the same
        // rotation.
        Assert.True(Quaternion.Dot(copy.Rotation, ship.Transform.Rotation) > 0.9999f);
        // Pairing each sample with the next gives 59 pairs from 60 frames. The copy may pause
        // between two of them but must not step backwards.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second >= p.First, $"the copy went back from {p.First} to {p.Second}"));
        // Poses come about 20 times a second; a copy that only jumped to them would stand still two frames in three.
        Assert.True(shown.Zip(shown.Skip(1)).Count(p => p.Second > p.First) >= 30, string.Join(" ", shown));
    }

    [Fact]
    public void ARoomObjectsPose_FlowsFromWhoeverIsMaster()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var carol = _net.InRoom("carol");
        var enemy = alice.Rooms.InstantiateRoomObject(NetRooms.Enemy, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(enemy.ViewId) is not null && carol.Copy(enemy.ViewId) is not null, "everyone to see the enemy");
        enemy.Transform.Position = new Vector3(0, 5, 0);
        _net.StepUntil(() => carol.Copy(enemy.ViewId)!.Transform.Position.Y == 5, "the first master's move to reach carol");
        // Only the controller's physics moves the object; the other copies follow its poses.
        Assert.Equal((false, true, true), (Body(enemy).IsKinematic, Body(bob.Copy(enemy.ViewId)!).IsKinematic, Body(carol.Copy(enemy.ViewId)!).IsKinematic));

        _net.Quit(alice);
        _net.StepUntil(() => bob.Rooms.IsMasterClient, "bob to become master client");
        // Bob now controls the enemy, so a position set on his copy is the one sent out. Before
        // the switch his copy only followed alice's poses.
        bob.Copy(enemy.ViewId)!.Transform.Position = new Vector3(7, 5, 0);
        _net.StepUntil(() => carol.Copy(enemy.ViewId)!.Transform.Position.X == 7, "the new master's move to reach carol");

        Assert.Equal(new Vector3(7, 5, 0), bob.Copy(enemy.ViewId)!.Transform.Position);
        // Control of the physics moved with the master role: bob's body is no longer kinematic,
        // while carol's still follows poses.
        Assert.Equal((false, true), (Body(bob.Copy(enemy.ViewId)!).IsKinematic, Body(carol.Copy(enemy.ViewId)!).IsKinematic));
    }

    [Fact]
    public void TheViewsOfOneCopy_AnswerForTheSameObject_AndACallThroughAnyReachesThemAll()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var rig = alice.Rooms.Instantiate(NetRooms.Rig, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => bob.Copy(rig.ViewId) is not null, "bob to see the rig");
        // The rig has a view on its root and another on its child "board"; both carry the same
        // view id, so either one stands for the whole object.
        var board = rig.Object.FindChild("board")!.GetComponent<NetworkView>()!;
        var bobBoard = bob.Copy(rig.ViewId)!.Object.FindChild("board")!;

        board.Rpc("enableitem", RpcTarget.AllBuffered, 1);
        _net.StepUntil(() => bobBoard.GetComponent<CallLog>()!.Calls.Count == 2, "the call to reach bob's board");

        Assert.Equal((rig.ViewId, true), (board.ViewId, board.IsMine));
        Assert.Equal([$"created view {rig.ViewId} mine False", "enableitem 1"], bobBoard.GetComponent<CallLog>()!.Calls);
        Assert.Equal("enableitem 1", bob.CallsOn(rig.ViewId)[^1]);
        // Destroying through the child's view takes the whole rig away, root included, in both
        // scenes.
        alice.Rooms.Destroy(board);
        _net.StepUntil(() => bob.Views.Count == 0, "the whole rig to go from bob's scene");
        Assert.False(rig.IsAlive);
    }

    [Fact]
    public void ARoomAtRest_CostsNoAllocationAFrame()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        for (var i = 0; i < 5; i++) alice.Rooms.InstantiateRoomObject(NetRooms.Enemy, new Vector3(i, 0, 0), Quaternion.Identity);
        alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity);
        // Five enemies and one ship make six views.
        _net.StepUntil(() => bob.Views.Count == 6, "every object to reach bob");
        // These frames let the work that follows the creations, and allocations made on first use,
        // finish before the measurement starts.
        _net.StepFrames(10);

        // The counter covers the current thread only, so the check concerns the code that
        // StepFrames runs on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _net.StepFrames(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RegisteringAndAttaching_RefuseWhatTheRoomCannotTake()
    {
        // This game is created but never put in a room, unlike those from InRoom.
        var offline = _net.NewGame("offline");
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;

        // Four refusals follow, each with its own warning: a client in no room, a room view asked
        // for by a player who is not master, a view the room already knows, and an id it does not
        // know.
        Assert.False(offline.Rooms.Register(offline.Scene.Find(NetRooms.Board)!.AddComponent<NetworkView>()));
        Assert.False(bob.Rooms.Register(bob.Scene.Find(NetRooms.Board)!.AddComponent<NetworkView>(), roomView: true));
        Assert.False(alice.Rooms.Register(ship));
        Assert.Null(bob.Rooms.Attach(bob.Scene.Find(NetRooms.Board)!, 999));

        Assert.True(offline.T.Game.Log.Contains("not registered: the client is in no room", LogLevel.Warning));
        Assert.True(bob.T.Game.Log.Contains("only the master client registers room views", LogLevel.Warning));
        Assert.True(alice.T.Game.Log.Contains($"\"ship\" is view {ship.ViewId} of the room already", LogLevel.Warning));
        Assert.True(bob.T.Game.Log.Contains("View 999 is not known to the room; \"board\" stays this device's alone", LogLevel.Warning));
        // The view that bob added for the refused registration is still on the board, and neither
        // refusal has made it networked.
        Assert.False(bob.Scene.Find(NetRooms.Board)!.GetComponent<NetworkView>()!.IsNetworked);
    }

    private static Rigidbody Body(NetworkView view) => view.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Finds the board by its scene name, so it works before the board has a view. The list
    /// returned is the component's own, which is why an entry added by a test stays in the log.
    /// </summary>
    private static List<string> Logs(NetGame g) => g.Scene.Find(NetRooms.Board)!.GetComponent<CallLog>()!.Calls;
}
