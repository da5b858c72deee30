/*
 * Follows clan ships through two cases that outlast a single moment: a player who joins after
 * another's laser was switched, and a ship that dies and returns. The fixture's InClanMatch stores
 * a room and seat in the account, logs the game in and waits for its ship, so each test starts
 * inside the match. Time then passes by stepping the games.
 */
using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.online;
using Velto.Game.templates;

namespace Velto.Game.Tests.online;

[Collection(ClanCollection.Name)]
public sealed class ClanLateJoinerTests : IDisposable
{
    // A room that keeps only two calls: flips kept one by one would lose the oldest and show the laser off.
    private readonly ClanFixture _f = new(s => s with { Rooms = s.Rooms with { MaxBufferedCallsPerRoom = 2 } });

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ALateJoinerOfAClanRoom_SeesAnotherPlayersLaserInItsTrueState_AndTheShipHasNoEnd()
    {
        var (early, _) = _f.InClanMatch("early", 6, 1);
        var mine = early.ShipOf(early.Rooms.LocalPlayer.ActorNumber)!;
        var laser = mine.Object.FindChild(PlayerShipTemplate.LaserName)!;
        var before = laser.ActiveSelf;
        // Three flips leave the laser opposite to its start. Replaying just the last two would
        // bring it back to the starting state, which the late device would then show.
        for (var k = 0; k < 3; k++)
        {
            early.Press(Key.L);
            _f.Harness.StepFrames(10);
        }
        Assert.NotEqual(before, laser.ActiveSelf);

        var (late, _) = _f.InClanMatch("late", 6, 2);
        _f.Harness.StepUntil(() => late.Ships.Count == 2, "the early ship on the late device");
        // The ship can appear before the state of its laser has arrived, so the games run on a
        // little.
        _f.Harness.StepRealTime(0.5);
        var copy = late.ShipOf(early.Rooms.LocalPlayer.ActorNumber)!.Object.FindChild(PlayerShipTemplate.LaserName)!;
        Assert.Equal(laser.ActiveSelf, copy.ActiveSelf);

        // No board and no end: the clan ship's end test is off and its lives never run out.
        Assert.False(mine.GetComponent<veltoscoremanager>()!.Enabled);
        Assert.NotNull(mine.GetComponent<clanlives>());
    }

    [Fact]
    public void AClanShipThatDies_ComesBackAtItsSeat_WithItsLivesWhole()
    {
        var (game, _) = _f.InClanMatch("phoenix", 2, 17);
        var setup = ClanFixture.Setup(game)!;
        // Positions count from 1 and the list from 0, so seat 17 is at index 16.
        var seat = setup.spawningpoints[16];
        _f.Harness.StepUntil(() => !seat.GetChild(1).Object.ActiveSelf, "the seat to open");
        var ship = game.ShipOf(game.Rooms.LocalPlayer.ActorNumber)!;
        var health = ship.GetComponent<multiplayerhealth>()!;
        game.T.Run(2f);
        // Without this distance the check after the respawn would also pass for a ship that never
        // moved.
        Assert.True(System.Numerics.Vector3.Distance(ship.Transform.Position, seat.Position) > 10f, "the ship has flown off its seat");

        health.health = 0f;
        // Two frames beyond the respawn delay let the comeback happen, yet leave the ship little
        // time to fly away from its seat again.
        game.T.Run(multiplayerhealth.RespawnSeconds + 2 * Velto.Engine.Tests.TestGame.Frame);
        Assert.InRange(System.Numerics.Vector3.Distance(ship.Transform.Position, seat.Position), 0f, 5f);
        Assert.Equal(multiplayerhealth.StartLives, health.lifes);
        Assert.Equal("friend", ship.Object.Tag);
    }
}
