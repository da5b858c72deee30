/*
 * Plays the clan match scene in whole games against a real server. The fixture's InClanMatch
 * stores a seat for the player, logs in and starts, and returns once the player's ship exists. The
 * scene then reads the seat from the user data, moves the ship there and opens that pod, which may
 * happen some frames later, so tests wait for the cover to go before they measure anything. In a
 * seat, child 0 is the glass and child 1 the cover.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Game.scenes;
using Velto.Game.multiplayer;
using Velto.Game.online;

using Velto.Game.Tests.multiplayer;

namespace Velto.Game.Tests.online;

[Collection(ClanCollection.Name)]
public sealed class ClanMatchTests : IDisposable
{
    private readonly ClanFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Seats 1 and 40 are the two ends of the list; positions count from 1, so seat 40 is at index
    /// 39.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 4)]
    public void TheSeat_PlacesTheShipAtItsSpawnPoint_HidesTheCoverAtOnce_AndTheGlassFiveSecondsAfterItFalls(int position, int clan)
    {
        var (game, _) = _f.InClanMatch("seat " + position, 2, position);
        var setup = ClanFixture.Setup(game)!;
        Assert.Equal(ClanMatchScene.Seats, setup.spawningpoints.Count);
        var seat = setup.spawningpoints[position - 1];
        Assert.Equal(ClanMatchScene.SeatName + position, seat.Object.Name);
        var (glass, cover) = (seat.GetChild(0).Object, seat.GetChild(1).Object);
        _f.Harness.StepUntil(() => !cover.ActiveSelf, "the seat to open");
        // Placed this frame; the ship always flies on, a few units a frame at most.
        Assert.InRange(Vector3.Distance(setup.veltoplayer!.Transform.Position, seat.Position), 0f, 5f);
        // The respawn point carrying the player's actor number is moved to the seat too, so a
        // destroyed ship comes back there.
        var comeback = game.Scene.Find(MatchScene.RespawnPointName + game.Rooms.LocalPlayer.ActorNumber)!;
        Assert.Equal(seat.Position, comeback.Transform.Position);
        Assert.True(glass.GetComponent<Rigidbody>()!.UseGravity);
        // The height is taken just as the glass is released, to measure its fall against later.
        var top = glass.Transform.Position.Y;
        Assert.Equal($"Room 2, seat {position}, clan {clan}", setup.placetext!.Value);
        Assert.Contains(gamesetupcontrollerclangames.LaunchWords, game.Scene.FindFirst<MatchNotices>()!.Lines);

        // The ship glides out through the open door by itself, past the door within a second and a half.
        game.T.Run(1.5f);
        // The dot product with the seat's forward direction counts only the way out through the
        // door, not any drift sideways or up.
        var ahead = Vector3.Dot(setup.veltoplayer.Transform.Position - seat.Position, seat.Forward);
        Assert.True(ahead > 15f, $"out of the pod: {ahead} units ahead of the seat");
        // 1.5 + 3.4 makes 4.9 seconds since the cover went, so the glass is still there; the next
        // 0.15 brings it to 5.05, just past the five seconds.
        game.T.Run(3.4f);
        Assert.True(glass.ActiveSelf);
        Assert.True(glass.Transform.Position.Y < top - 10f, "the glass falls");
        game.T.Run(0.15f);
        Assert.False(glass.ActiveSelf);
        // Any other seat will do: the second for the player in seat 1, the first for the rest. It
        // must keep its glass and cover, and its glass must have no rigid body.
        var other = setup.spawningpoints[position == 1 ? 1 : 0];
        Assert.True(other.GetChild(0).Object.ActiveSelf && other.GetChild(1).Object.ActiveSelf);
        Assert.Null(other.GetChild(0).Object.GetComponent<Rigidbody>());
        Assert.Equal(2, setup.roomnumber);
    }

    [Fact]
    public void EachSeatOpensOnlyOnItsOwnPlayersDevice()
    {
        var (first, _) = _f.InClanMatch("first", 4, 11);
        var (second, _) = _f.InClanMatch("second", 4, 12);
        // A seat counts as open once its cover is hidden, as seen on that game's own device.
        bool Open(PlayerGame g, int position) => !ClanFixture.Setup(g)!.spawningpoints[position - 1].GetChild(1).Object.ActiveSelf;
        // Each device opens its seat once its user data answers, which may come after the other ship is seen.
        _f.Harness.StepUntil(() => first.Ships.Count == 2 && second.Ships.Count == 2 && Open(first, 11) && Open(second, 12),
            "both ships on both devices, each in its opened seat");

        Assert.Equal((true, false), (Open(first, 11), Open(first, 12)));
        Assert.Equal((false, true), (Open(second, 11), Open(second, 12)));
        Assert.Equal("4", second.Rooms.CurrentRoom!.Name);
    }

    /// <summary>
    /// Position 41 is one past the last of the 40 spawn points. The fixture writes it straight to
    /// the store, and the scene must warn, open no pod and leave the ship where it was made.
    /// </summary>
    [Fact]
    public void ASeatOutsideTheSpawnPoints_LeavesTheShipAtTheOrigin_WithAWarning()
    {
        var (game, _) = _f.InClanMatch("seat 41", 1, 41);
        _f.Harness.StepUntil(() => game.T.Game.Log.Contains("is not a seat from 1 to 40"), "the warning");
        var setup = ClanFixture.Setup(game)!;
        Assert.InRange(setup.veltoplayer!.Transform.Position.Length(), 0f, 5f);
        Assert.All(setup.spawningpoints, s => Assert.True(s.GetChild(1).Object.ActiveSelf));
    }

    [Fact]
    public void PausingTheApp_KeepsTheRoomsConnection()
    {
        var (game, _) = _f.InClanMatch("pauser", 1, 3);
        game.T.Game.SetAppPaused(true);
        _f.Harness.StepFrames(30);
        game.T.Game.SetAppPaused(false);
        // Frames are stepped after the pause as well, so a connection dropped on resuming would
        // also show.
        _f.Harness.StepFrames(30);
        Assert.True(game.Rooms.InRoom);
        Assert.Equal(ClanMatchScene.Name, game.SceneName);
    }

    [Fact]
    public void EscAndLeave_TakeTheClanMatchToTheMenu()
    {
        var (game, _) = _f.InClanMatch("leaver", 5, 3);

        game.Press(Velto.Engine.Input.Key.Escape);
        _f.Harness.StepFrames(2);
        Assert.True(game.Scene.FindFirst<MatchCard>()!.IsOpen);
        game.Press(Velto.Engine.Input.Key.Backspace);

        // Both conditions are awaited together, because the menu may load before the rooms
        // connection has fully closed.
        _f.Harness.StepUntil(() => game.SceneName == MenuScene.Name && game.Rooms.IsFullyDisconnected, "the menu, disconnected");
    }
}
