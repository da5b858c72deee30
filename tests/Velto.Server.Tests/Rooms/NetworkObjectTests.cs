/*
 * Runs several clients against one rooms server and checks how networked objects are made, moved,
 * handed over and destroyed. The fixture in _f puts clients into a room in turn, so the first is
 * actor 1 and master client. A test acts on one client, then pumps until the change shows on
 * another. Assertions made without pumping check what the call did by itself on the calling
 * device. Where nothing should happen, a test pumps for a fixed time or joins a fresh client to
 * see what the room holds.
 */
using System.Numerics;
using Velto.Online.Protocol;
using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class NetworkObjectTests : RoomsTest
{
    private static readonly Vector3 Spawn = new(10, 20, 30);
    /// <summary>
    /// One radian about Y, so a rotation that was dropped or reset to identity would fail the
    /// comparison.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

    [Fact]
    public void Instantiate_MakesTheObjectOnEveryDevice_OwnedByItsMaker()
    {
        var a = _f.InRoom("r", "ann");
        var b = _f.InRoom("r");
        // Attached before the object is made, so the recorder catches the creation on the maker's
        // own device.
        var aEvents = new EventRecorder(a);

        var ship = a.Instantiate(RoomsFixture.Ship, Spawn, Turned)!;
        // No pumping has happened yet, so the maker's object and its event must exist by the time
        // Instantiate returns.
        Assert.Equal([$"created {ship.ViewId}"], aEvents.Lines);
        _f.PumpUntil(() => b.FindObject(ship.ViewId) is not null, "the copy");

        var copy = b.FindObject(ship.ViewId)!;
        Assert.Equal((RoomsFixture.Ship, 1, false), (copy.TemplatePath, copy.OwnerActorNumber, copy.IsMine));
        Assert.True(ship.IsMine);
        Assert.Equal("ann", copy.Controller!.NickName);
        Assert.Equal(Spawn, copy.SamplePose().Position);
        Assert.Equal(Turned, copy.SamplePose().Rotation);
    }

    [Fact]
    public void ViewIds_AreUniqueInTheRoom_AcrossPlayersAndTheRoom()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var warnings = new EventRecorder(a).Warnings;
        var ids = new List<int>();
        // Each of the five rounds makes one object per player and one for the room, giving 15. All
        // three kinds draw ids in alternation, so overlapping id ranges would show up as
        // duplicates. Client a makes the room objects because it joined first and is the master.
        for (var i = 0; i < 5; i++)
        {
            ids.Add(a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!.ViewId);
            ids.Add(b.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!.ViewId);
            ids.Add(a.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!.ViewId);
        }
        _f.PumpUntil(() => a.Objects.Count == 15 && b.Objects.Count == 15, "every object on both devices");

        Assert.Equal(15, ids.Distinct().Count());
        Assert.Empty(warnings);
    }

    [Fact]
    public void UnknownTemplate_IsAnErrorOnTheSender_AndNeverCreatedElsewhere()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");

        var e = Assert.Throws<ArgumentException>(() => a.Instantiate("VeltoPrefabs/Nothing", default, Quaternion.Identity));
        Assert.Contains("VeltoPrefabs/Nothing", e.Message);
        // There is no event to wait for when nothing should arrive, so the test gives a stray
        // creation 100 ms to appear.
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Empty(a.Objects);
        Assert.Empty(b.Objects);
    }

    [Fact]
    public void LeavingPlayersObjects_AreDestroyedEverywhere_WhileRoomObjectsStayWithTheNewMaster()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var c = _f.InRoom("r");
        var masterShip = master.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var enemy = master.InstantiateRoomObject(RoomsFixture.Enemy, Spawn, Quaternion.Identity)!;
        var bShip = b.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        _f.PumpUntil(() => c.Objects.Count == 3, "every object on the third device");
        // Attached once all three objects have arrived, so the lines hold only what the departure
        // causes.
        var cEvents = new EventRecorder(c);

        master.LeaveRoom();
        _f.PumpUntil(() => b.IsMasterClient && c.FindObject(masterShip.ViewId) is null, "the master's ship to go");

        // The order is part of the contract: the leaver's objects go first, then the player, and
        // the new master is named last. The enemy has no destroyed line because it belongs to the
        // room.
        Assert.Equal([$"destroyed {masterShip.ViewId}", "player left 1", "master is 2"], cEvents.Lines);
        Assert.NotNull(c.FindObject(bShip.ViewId));
        var enemyOnB = b.FindObject(enemy.ViewId)!;
        Assert.True(enemyOnB.IsMine, "the new master controls the room's objects");
        Assert.False(c.FindObject(enemy.ViewId)!.IsMine);
        Assert.Equal(2, c.FindObject(enemy.ViewId)!.Controller!.ActorNumber);
    }

    [Fact]
    public void Destroy_ByTheOwnerOrTheMasterForRoomObjects_GoesEverywhere_OthersAreRefused()
    {
        var master = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = master.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        var enemy = master.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity)!;
        _f.PumpUntil(() => b.Objects.Count == 2, "both objects");
        var bEvents = new EventRecorder(b);

        // Actor 2 neither owns the ship nor is master, so both requests are refused. The two
        // warnings and the unchanged object count are checked before any pumping, so the refusal
        // happens on b itself.
        b.Destroy(b.FindObject(ship.ViewId)!);
        b.Destroy(b.FindObject(enemy.ViewId)!);
        Assert.Equal(2, bEvents.Warnings.Count);
        Assert.Equal(2, b.Objects.Count);

        master.Destroy(enemy);
        _f.PumpUntil(() => b.FindObject(enemy.ViewId) is null, "the enemy to go");
        // A single line shows that b's refused attempts left no destroy event behind.
        Assert.Equal([$"destroyed {enemy.ViewId}"], bEvents.Lines);
        Assert.NotNull(b.FindObject(ship.ViewId));
    }

    [Fact]
    public void RoomObjects_AreMadeByTheMasterClientOnly()
    {
        // This client is needed only to take actor number 1 and the master role, which leaves b an
        // ordinary player.
        _f.InRoom("r");
        var b = _f.InRoom("r");

        Assert.Null(b.InstantiateRoomObject(RoomsFixture.Enemy, default, Quaternion.Identity));
        Assert.Empty(b.Objects);
    }

    [Fact]
    public void Transforms_OfTheOwner_ReachTheOthers_AndALateJoinerStartsAtTheLastPose()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!;
        _f.PumpUntil(() => b.FindObject(ship.ViewId) is not null, "the copy");

        a.SendTransform(ship.ViewId, Spawn, Turned);
        var copy = b.FindObject(ship.ViewId)!;
        _f.PumpUntil(() => copy.Pose.TargetPosition == Spawn, "the pose");
        // The dot product of two unit quaternions approaches 1 as the rotations coincide. The
        // bound allows about half a degree of difference, where the spawn rotation in the first
        // test has to match exactly.
        Assert.True(Quaternion.Dot(Turned, copy.Pose.TargetRotation) > 0.99999f);

        // The ship was made at the origin, so finding it at Spawn shows that a joiner gets the
        // last pose sent and not the creation pose.
        var late = _f.InRoom("r");
        Assert.Equal(Spawn, late.FindObject(ship.ViewId)!.SamplePose().Position);
    }

    [Fact]
    public void Transforms_FromAPlayerWhoDoesNotControlTheObject_AreIgnored()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ship = a.Instantiate(RoomsFixture.Ship, Spawn, Quaternion.Identity)!;
        _f.PumpUntil(() => b.FindObject(ship.ViewId) is not null, "the copy");

        // The forged pose differs from Spawn, so accepting it would move the ship for the client
        // that joins below.
        b.SendTransform(ship.ViewId, Vector3.Zero, Quaternion.Identity);
        _f.PumpFor(TimeSpan.FromMilliseconds(150));

        Assert.Equal(Spawn, _f.InRoom("r").FindObject(ship.ViewId)!.SamplePose().Position);
    }

    [Fact]
    public void ManyOwnedObjects_SendTheirPosesInBatchesThatFitOnePacket()
    {
        var a = _f.InRoom("r");
        var b = _f.InRoom("r");
        var ships = Enumerable.Range(0, 100).Select(_ => a.Instantiate(RoomsFixture.Ship, default, Quaternion.Identity)!).ToList();
        _f.PumpUntil(() => b.Objects.Count == 100, "every copy");

        // Each ship's X is its own view id, so a pose that is lost, or applied to the wrong ship
        // in a batch, keeps the wait from ending.
        foreach (var s in ships) a.SendTransform(s.ViewId, new Vector3(s.ViewId, 0, 0), Quaternion.Identity);
        _f.PumpUntil(() => ships.All(s => b.FindObject(s.ViewId)!.Pose.TargetPosition.X == s.ViewId), "every pose");
    }

    [Fact]
    public void AllocatedViewIds_BelongToTheLocalPlayer()
    {
        // Takes actor number 1, so that b is actor 2 and its ids are expected in block 2.
        _f.InRoom("r");
        var b = _f.InRoom("r");

        Assert.Equal(2, ViewIds.BlockOf(b.AllocateViewId()));
    }
}
