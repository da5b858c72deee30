/*
 * Plays whole matches between several games on one server, from the lobby through spawning and
 * flight to players leaving, and checks what each game then shows. The harness brings games to the
 * lobby, puts them in a room and starts them; the order in which they join gives the actor numbers
 * by which ships, spawn points and respawn points are found. Since news between games takes time,
 * a test first steps until a condition holds and only then asserts exact values. Owned ships are
 * driven by their own game and enemies by the master, so most checks set an owner's object against
 * its copies.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Platform;
using Velto.Game.multiplayer;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.multiplayer;

public sealed class MatchTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Spawn points are numbered from 0, while actor numbers start at 1. A missing point fails the
    /// test here with a null reference.
    /// </summary>
    private static Vector3 SpawnPoint(PlayerGame g, int index) => g.Scene.Find("player spawn point " + index)!.Transform.Position;

    [Fact]
    public void Ships_StartAtTheSpawnPointOfTheirActorNumber_ActorFourBackAtTheFirst()
    {
        var (a, b, c, d) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        var number = _net.RoomOf(a, b);
        // The guest leaves so that its number 2 falls vacant. Numbers are not handed out again
        // within the room, so the next two to join become 3 and 4.
        b.Press(Key.Backspace);
        _net.StepUntil(() => a.Rooms.PlayerList.Count == 1 && b.Status.StartsWith("Connected", StringComparison.Ordinal), "the guest to leave");
        _net.Join(c, number);
        _net.Join(d, number);
        _net.StepUntil(() => a.Rooms.PlayerList.Count == 3, "the room of three");
        Assert.Equal([1, 3, 4], a.Rooms.PlayerList.Select(p => p.ActorNumber));
        _net.Start(a, c, d);

        foreach (var g in new[] { a, c, d })
        {
            var own = g.ShipOf(g.Rooms.LocalPlayer.ActorNumber)!;
            Assert.True(own.IsMine);
            // Actors 1, 3 and 4 map to points 0, 2 and 0, so a and d share the first point. Six
            // units of difference are allowed.
            Assert.Equal(SpawnPoint(g, gamesetupcontroller.SpawnIndex(g.Rooms.LocalPlayer.ActorNumber)), own.Transform.Position, new Vec3Near(6f));
        }
        Assert.Equal(0, gamesetupcontroller.SpawnIndex(4));
        Assert.Equal([0, 1, 2, 0], new[] { 1, 2, 3, 4 }.Select(gamesetupcontroller.SpawnIndex));
        // Respawn points are named after the actor number itself, so actor 4 has one of its own
        // although its spawn point wraps round to the first.
        Assert.NotNull(a.Scene.Find(MatchScene.RespawnPointName + "4"));
        Assert.NotNull(a.Scene.Find(MatchScene.LandmarkName));
    }

    [Fact]
    public void OnlyTheOwner_FliesItsShip_AndTakesTheCameraAndControls_TheOthersFollowItsPoses()
    {
        var (a, b, _) = _net.MatchOfThree();
        var shipOfB = b.ShipOf(2)!;
        var copyOnA = a.ShipOf(2)!;

        Assert.True(b.Scene.Find(shipcockpit.CameraName)!.GetComponent<CameraFlightFollow>()!.target == shipOfB.Transform);
        Assert.True(a.Scene.Find(shipcockpit.CameraName)!.GetComponent<TargetMarks>()!.ship == a.ShipOf(1)!.Transform);
        Assert.False(copyOnA.Object.FindChild(VeltoPlayerTemplate.CockpitName)!.ActiveSelf);
        Assert.True(shipOfB.Object.FindChild(VeltoPlayerTemplate.CockpitName)!.ActiveSelf);
        // The copy in a has the same flight component, but it must not steer; its movement comes
        // from the poses b sends.
        Assert.False(copyOnA.GetComponent<PlayerFlightControl>()!.Drives);
        Assert.Same(b.Scene.FindFirst<matchcontrols>()!.Object, shipOfB.GetComponent<multiplayerrrspawn>()!.canvas);

        var start = shipOfB.Transform.Position;
        b.Press(Key.B);
        _net.StepFrames(90);
        Assert.True(shipOfB.GetComponent<PlayerFlightControl>()!.afterburner_Active);
        Assert.True(Vector3.Distance(start, shipOfB.Transform.Position) > 40f, "boosting, the ship flies on");
        // The second press comes before the copy is compared with the ship, and the wait gives a's
        // copy time to close to within 10 units.
        b.Press(Key.B);
        _net.StepFrames(60);
        _net.StepUntil(() => Vector3.Distance(copyOnA.Transform.Position, shipOfB.Transform.Position) < 10f, "a's copy to follow b's ship");
        // Being near b's ship is not enough: the copy itself must have come more than 40 units
        // from where the flight began.
        Assert.True(Vector3.Distance(start, a.ShipOf(2)!.Transform.Position) > 40f);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 14)]
    public void TheMaster_WaitsFiveSeconds_ThenStocksTheArenaToTheCapOfThePlayerCount(int players, int cap)
    {
        var games = Enumerable.Range(0, players).Select(_ => _net.ReadyInLobby()).ToArray();
        // With one player the range is empty and the host has the room to itself.
        _net.RoomOf(games[0], games[1..]);
        var master = games[0];
        // The match is started by hand on the master, because the test needs the clock reading
        // from the frame in which the master's scene appears.
        master.Room.startgame();
        _net.StepUntil(() => MatchScenes.IsMatch(master.SceneName), "the master's match scene");
        // Its spawner started in this frame.
        var started = master.T.Game.Clock.Time;
        _net.StepUntil(() => games.All(g => MatchScenes.IsMatch(g.SceneName) && g.Ships.Count == players), "the match");
        var points = master.Scene.FindFirst<multilevelmanager>()!.spawiningpoint.Select(p => p.Position).ToList();
        // Add returns true only for a view id not met before, so each enemy is checked once, in
        // the frame it is first seen, before it has flown far from its point.
        var seen = new HashSet<int>();
        // NaN stands for no enemy yet. It has to be tested with IsNaN, as NaN compares unequal
        // even to itself.
        var firstAt = double.NaN;
        _net.StepUntil(() =>
        {
            foreach (var e in master.Enemies.Where(e => seen.Add(e.ViewId)))
            {
                if (double.IsNaN(firstAt)) firstAt = master.T.Game.Clock.Time - started;
                // Seen the frame it was made: where it appeared.
                Assert.Contains(points, p => InCube(e.Transform.Position - p));
            }
            return games.All(g => g.Enemies.Count == cap);
        }, $"{cap} enemies in every game");
        // The wait above ends the moment the cap is reached; these extra frames would show a
        // spawner that goes on past it.
        _net.StepFrames(30);

        Assert.InRange(firstAt, multilevelmanager.SpawnDelay - 0.05, multilevelmanager.SpawnDelay + 0.5);
        Assert.All(games, g => Assert.Equal(cap, g.Enemies.Count));
        Assert.All(games, g => Assert.Equal(cap, g.Scene.CountWithTag(multilevelmanager.EnemyTag)));
        // Enemies belong to the room and the master controls them, so they count as its own there
        // and as nobody's own in the guests' games.
        Assert.All(master.Enemies, e => Assert.True(e.IsRoomObject && e.IsMine));
        Assert.All(games.Skip(1), g => Assert.All(g.Enemies, e => Assert.False(e.IsMine)));
        Assert.All(games.Skip(1), g => Assert.False(g.T.Game.Log.Contains("only the master client creates room objects")));
    }

    /// <summary>
    /// The offset is measured from a spawn point, which is the low corner of the cube. An offset of
    /// (0, 50, 99) is inside, while (-1, 50, 99) is not.
    /// </summary>
    private static bool InCube(Vector3 d) => d.X is >= 0f and <= 99f && d.Y is >= 0f and <= 99f && d.Z is >= 0f and <= 99f;

    [Fact]
    public void WhenTheMasterLeaves_TheNextMasterKeepsTheEnemiesAndFliesThem()
    {
        var (a, b, c) = _net.MatchOfThree();
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.Enemies.Count == 14), "the cap of three");
        // The ids are sorted because the games need not list their enemies in the same order.
        var ids = b.Enemies.Select(e => e.ViewId).Order().ToList();

        _net.Quit(a);
        _net.StepUntil(() => b.Rooms.IsMasterClient && c.Rooms.PlayerList.Count == 2, "b to become master");
        _net.StepFrames(60);

        // All 14 enemies must survive the change, with none added, although a match of two players
        // is stocked to only 10.
        Assert.Equal(ids, b.Enemies.Select(e => e.ViewId).Order());
        Assert.Equal(ids, c.Enemies.Select(e => e.ViewId).Order());
        Assert.All(b.Enemies, e => Assert.True(e.IsMine));
        // The position is a value, so it stays as it was while the enemy moves. It is read in c,
        // which shows that the new master's poses reach the remaining guest.
        var before = c.Enemies[0].Transform.Position;
        _net.StepFrames(30);
        Assert.NotEqual(before, c.Enemies[0].Transform.Position);
    }

    [Fact]
    public void TheServerStoppingMidMatch_BringsEveryGameBackToTheMenu()
    {
        var (a, b, c) = _net.MatchOfThree();
        _net.StepFrames(20);

        _net.Server.Dispose();
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.SceneName == MenuScene.Name), "every game to reach the menu");

        Assert.All(new[] { a, b, c }, g =>
        {
            Assert.True(g.Rooms.IsFullyDisconnected);
            Assert.True(g.T.Game.Log.Contains("Client is disconnected!"));
        });
    }

    [Fact]
    public void PausingTheApp_Disconnects_AndTheGameGoesBackToTheMenu_WhileTheOthersPlayOn()
    {
        var (a, b, c) = _net.MatchOfThree();

        b.T.Game.SetAppPaused(true);
        // The game is still paused here, so it has to reach the menu without being resumed first.
        _net.StepUntil(() => b.SceneName == MenuScene.Name, "the paused game to reach the menu");
        b.T.Game.SetAppPaused(false);
        _net.StepUntil(() => a.Rooms.PlayerList.Count == 2 && a.Ships.Count == 2, "the others to see b gone");

        Assert.True(b.Rooms.IsFullyDisconnected);
        Assert.True(MatchScenes.IsMatch(a.SceneName) && MatchScenes.IsMatch(c.SceneName));
    }

    [Fact]
    public void TheOwnersShipItems_ShowOnEveryCopyOfItsShip()
    {
        var (a, c) = (_net.ReadyInLobby(), _net.ReadyInLobby());
        // Items are numbered from 1 in the progress files and from 0 on the model, so files 2 and
        // 5 turn on items 1 and 4 below.
        var b = _net.ReadyInLobby(t =>
        {
            t.WriteRaw(ProgressFiles.Item(2), "0");
            t.WriteRaw(ProgressFiles.Item(5), "0");
        });
        // The order given here decides the actor numbers: b is second and so becomes actor 2,
        // although it was the last to reach the lobby.
        _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        // The owner's calls travel a moment after its ship.
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.ShipOf(2)!.Object.FindChild("model/" + ShipModels.ItemName(4))!.ActiveSelf), "the items everywhere");
        _net.StepFrames(10);

        foreach (var g in new[] { a, b, c })
        {
            var model = g.ShipOf(2)!.Object.FindChild("model")!;
            Assert.Equal([false, true, false, false, true], Enumerable.Range(0, 5).Select(i => model.FindChild(ShipModels.ItemName(i))!.ActiveSelf));
            // Player 1 has no such files, so b's items must not appear on its ship in any game.
            Assert.All(Enumerable.Range(0, 5), i => Assert.False(g.ShipOf(1)!.Object.FindChild("model/" + ShipModels.ItemName(i))!.ActiveSelf));
        }
    }

    [Fact]
    public void ARespawn_HidesTheOwnersControlsForFiveSeconds_AndNoOtherDeviceEverShowsThem()
    {
        var (a, b, _) = _net.MatchOfThree();
        var own = b.ShipOf(2)!.GetComponent<multiplayerrrspawn>()!;
        var copy = a.ShipOf(2)!.GetComponent<multiplayerrrspawn>()!;
        var controls = own.canvas!;
        Assert.Null(copy.canvas);

        own.respawn();
        // 240 frames are four seconds, with the controls still hidden. The next 70 bring it to
        // 310, just past the five seconds at which they return.
        _net.StepFrames(60 * 4);
        Assert.False(controls.ActiveSelf);
        _net.StepFrames(70);
        Assert.True(controls.ActiveSelf);
        // A copy normally has no canvas, so it is handed a's controls to see what its respawn does
        // with them: it hides them and does not bring them back.
        copy.canvas = a.Scene.FindFirst<matchcontrols>()!.Object;
        copy.respawn();
        _net.StepFrames(60 * 5 + 10);
        Assert.False(copy.canvas.ActiveSelf);
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal may differ in their coordinates, so they can share only a
        /// constant hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
