/*
 * Checks how a room's games follow their master from scene to scene, and which networked objects
 * and calls a late joiner meets. NetRooms turns on scene syncing for each game, so alice, first in
 * the room and therefore its master, is the only one to call LoadScene. In both tests carol joins
 * last, so what she learns of earlier events has to come from what the server kept.
 */
using System.Numerics;
using Velto.Game.platform;

namespace Velto.Game.Tests.platform;

public sealed class SceneSyncTests : IDisposable
{
    private readonly NetRooms _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void TheMastersSceneLoad_TakesEveryGameAlong_AndALateJoinerLoadsItOnJoining()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");

        alice.Rooms.LoadScene(NetRooms.Match);
        // Both games must have arrived before the ships are made, since objects belong to the
        // scene they are created in and go when it ends.
        _net.StepUntil(() => alice.Scene.BuildIndex == NetRooms.Match && bob.Scene.BuildIndex == NetRooms.Match, "the room to load the match");
        var ship = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        var bobShip = bob.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => alice.Copy(bobShip.ViewId) is not null && bob.Copy(ship.ViewId) is not null, "the ships to meet");
        ship.Rpc("enableitem", Online.Protocol.RpcTarget.AllBuffered, 4);
        // Once bob has it the server has buffered it, so carol can only get it from the buffer.
        _net.StepUntil(() => bob.CallsOn(ship.ViewId).Contains("enableitem 4"), "the call to reach bob");

        var carol = _net.InRoom("carol");
        // Two entries are needed: the one CallLog writes on waking and the buffered call.
        _net.StepUntil(() => carol.Scene.BuildIndex == NetRooms.Match && carol.Copy(ship.ViewId) is not null && carol.Copy(bobShip.ViewId) is not null
            && carol.CallsOn(ship.ViewId).Count >= 2, "carol to load the match, meet the ships there and hear the buffered call");

        // The order matters: the copy wakes with its view id already set and not owned by carol,
        // and only then receives the call.
        Assert.Equal([$"created view {ship.ViewId} mine False", "enableitem 4"], carol.CallsOn(ship.ViewId));
    }

    [Fact]
    public void ObjectsOfAnEndedScene_LeaveTheRoom_SoNoLateJoinerMeetsTheirGhosts()
    {
        var alice = _net.InRoom("alice");
        var bob = _net.InRoom("bob");
        alice.Rooms.LoadScene(NetRooms.Match);
        _net.StepUntil(() => bob.Scene.BuildIndex == NetRooms.Match, "the room to load the match");
        alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity);
        alice.Rooms.InstantiateRoomObject(NetRooms.Enemy, Vector3.Zero, Quaternion.Identity);
        bob.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity);
        // Three views are two ships and the enemy. The enemy template has no view of its own, so
        // reaching three also shows that the room gave it one.
        _net.StepUntil(() => alice.Views.Count == 3 && bob.Views.Count == 3, "every object to reach every game");

        alice.Rooms.LoadScene(NetRooms.OtherMatch);
        _net.StepUntil(() => bob.Scene.BuildIndex == NetRooms.OtherMatch, "the room to load the other match");
        var carol = _net.InRoom("carol");
        _net.StepUntil(() => carol.Scene.BuildIndex == NetRooms.OtherMatch, "carol to load the other match");
        // Made after carol has arrived, this ship serves as a marker: when she has it, leftovers
        // announced earlier have had their chance to reach her.
        var fresh = alice.Rooms.Instantiate(NetRooms.Ship, Vector3.Zero, Quaternion.Identity)!;
        _net.StepUntil(() => carol.Copy(fresh.ViewId) is not null && bob.Copy(fresh.ViewId) is not null, "everyone to see the ship made after carol came");

        // Exactly one id per game means that both old ships and the room's own enemy are gone, for
        // those who saw them as well as for carol.
        Assert.All(new[] { alice, bob, carol }, g => Assert.Equal([fresh.ViewId], g.Views.Select(v => v.ViewId)));
    }
}
