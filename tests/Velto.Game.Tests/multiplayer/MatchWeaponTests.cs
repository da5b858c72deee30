/*
 * Fires missiles and lasers in a three-player match and follows their effect in every game, then
 * checks how enemies choose targets. Most tests begin with StillMatch, place an enemy with
 * EnemyAhead and launch with Missile, so that distances and speeds are known. The launcher's game
 * moves its missile and judges what it strikes, but an enemy is removed from the match by the
 * master alone. Objects differ from game to game, so a test finds the same one elsewhere by its
 * view id.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Game.templates;

namespace Velto.Game.Tests.multiplayer;

/// <summary>The match missile, the laser's kills and the enemies' targets, on three real games and the real server.</summary>
public sealed class MatchWeaponTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    // The master's spawner held back and every ship out of the enemies' choice, so enemies stay where they are put.
    private (PlayerGame A, PlayerGame B, PlayerGame C) StillMatch()
    {
        var match = _net.QuietMatch();
        // The tags are cleared in the master's game only, as that is where targets are chosen. In
        // b and c the ships keep the friend tag.
        foreach (var s in match.A.Ships) s.Object.Tag = SceneObject.Untagged;
        return match;
    }

    // An enemy made by the master a distance ahead of a ship, seen by every game.
    private NetworkView EnemyAhead(PlayerGame master, int actor, float distance, params PlayerGame[] all)
    {
        var ship = master.ShipOf(actor)!.Transform;
        var enemy = master.Rooms.InstantiateRoomObject(MatchTemplates.Enemy, ship.Position + ship.Forward * distance, Quaternion.Identity)!;
        // Later steps look the enemy up by id in the games passed here and assume it is found, so
        // a game left out could fail with a null reference.
        _net.StepUntil(() => all.All(g => g.Rooms.Find(enemy.ViewId) is not null), "the enemy everywhere");
        _net.StepFrames(3);
        return enemy;
    }

    // A missile launched by the game's own ship from just short of a point, flying at it.
    private static NetworkView Missile(PlayerGame g, Vector3 at, Vector3 target)
    {
        // The first point gives only the direction: the missile starts 30 units from the target on
        // that side. The two points must differ, or normalizing a zero vector gives NaN.
        var from = target + Vector3.Normalize(at - target) * 30f;
        var missile = g.Rooms.Instantiate(MatchTemplates.Missile, from, Quaternion.Identity)!;
        missile.Transform.LookAt(target);
        // At 150 units a second the 30 units take 0.2 seconds, about 12 frames.
        missile.GetComponent<Rigidbody>()!.Velocity = Vector3.Normalize(target - from) * 150f;
        return missile;
    }

    [Fact]
    public void TheMatchMissile_FliesOnEveryDevice_MovedOnlyByItsLauncher_AndIsGoneEverywhereAfterTenSeconds()
    {
        var (a, b, c) = StillMatch();
        var ship = b.ShipOf(2)!.Transform;
        // The target is 3000 units ahead, so the missile starts 2970 units from the ship and flies
        // away from it with nothing placed in its path.
        var missile = Missile(b, ship.Position, ship.Position + ship.Forward * 3000f);
        _net.StepUntil(() => a.Rooms.Find(missile.ViewId) is not null && c.Rooms.Find(missile.ViewId) is not null, "the missile everywhere");
        // Poses travel in real time, so the copies are seen at the window's pace.
        _net.StepRealTime(1);

        foreach (var g in new[] { a, c })
        {
            var copy = g.Rooms.Find(missile.ViewId)!;
            // The copy neither collides nor obeys physics, so a strike is judged once, in the
            // launcher's game, and only the poses received move it.
            Assert.False(copy.GetComponent<Collider>()!.Enabled);
            Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(Vector3.Distance(copy.Transform.Position, missile.Transform.Position) < 60f, "the copy follows the launcher's missile, a few sends behind");
        }
        Assert.True(missile.GetComponent<Collider>()!.Enabled);
        // These 480 frames are eight seconds, which together with the steps before stay under the
        // ten of the missile's life; the 90 after them carry it past the end.
        _net.StepFrames(60 * 8);
        Assert.All(new[] { a, b, c }, g => Assert.NotNull(g.Rooms.Find(missile.ViewId)));
        _net.StepFrames(90);
        Assert.All(new[] { a, b, c }, g => Assert.Null(g.Rooms.Find(missile.ViewId)));
    }

    [Fact]
    public void ArmingMissilesAndClicking_LaunchesTheMatchMissile_OnEveryDevice()
    {
        var (a, b, c) = StillMatch();
        b.Press(Key.M);
        _net.StepFrames(2);
        // The click is set for b's next frame, so it takes effect once the stepping below begins.
        b.Input.Click(b.NextFrame, new Vector2(640f, 360f));
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.Scene.FindAll<bulletmultiplayer>().Count == 1), "the missile on every device");

        Assert.True(b.Scene.FindFirst<bulletmultiplayer>()!.GetComponent<NetworkView>()!.IsMine);
        Assert.Equal(2, a.Scene.FindFirst<bulletmultiplayer>()!.GetComponent<NetworkView>()!.OwnerActorNumber);
    }

    [Fact]
    public void AMatchMissile_StrikingAFriend_DoesNothing()
    {
        var (a, b, c) = StillMatch();
        // The position is taken from b's copy of ship 3, since the strike happens in b's game,
        // where that ship still has its friend tag.
        var target = b.ShipOf(3)!.Transform.Position;
        var missile = Missile(b, b.ShipOf(2)!.Transform.Position, target);
        var explosions = b.Explosions;
        // Half a second carries the missile about 75 units, well past the 30 between it and the
        // ship.
        _net.StepFrames(30);

        Assert.True(missile.IsAlive, "a missile that strikes a friend flies on");
        Assert.Equal(explosions, b.Explosions);
        Assert.All(new[] { a, b, c }, g => Assert.Equal(100f, g.HealthOf(3).health));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMatchMissile_StrikingAnEnemy_ExplodesOnAGuestLeavingTheEnemy_AndOnTheMasterRemovesItEverywhere(bool fromMaster)
    {
        var (a, b, c) = StillMatch();
        var launcher = fromMaster ? a : b;
        var enemy = EnemyAhead(a, launcher.Actor, 120f, a, b, c);
        // The launcher aims at its own copy of the enemy, which is the one its missile can hit.
        var target = launcher.Rooms.Find(enemy.ViewId)!;
        var missile = Missile(launcher, launcher.ShipOf(launcher.Actor)!.Transform.Position, target.Transform.Position);
        _net.StepUntil(() => !missile.IsAlive, "the missile to strike");
        // These frames let the news of the strike travel, so a late removal of the enemy would
        // show as well as a missing one.
        _net.StepFrames(30);

        Assert.All(new[] { a, b, c }, g => Assert.Null(g.Rooms.Find(missile.ViewId)));
        // A guest's missile is spent but leaves the enemy at full health in all games; the same
        // strike from the master removes the enemy from each of them.
        if (fromMaster)
            Assert.All(new[] { a, b, c }, g => Assert.Null(g.Rooms.Find(enemy.ViewId)));
        else
            Assert.All(new[] { a, b, c }, g => Assert.Equal(enemymultiplayer.StartHealth, g.Rooms.Find(enemy.ViewId)!.GetComponent<enemymultiplayer>()!.health));
    }

    [Fact]
    public void ALaserKillOnAGuest_ExplodesAndHidesTheEnemyThereAtOnce_OnceOnEveryOtherDevice_PaysTheKillerOnly()
    {
        var (a, b, c) = StillMatch();
        var enemy = EnemyAhead(a, 2, 120f, a, b, c);
        var onB = b.Rooms.Find(enemy.ViewId)!;
        var explosions = new[] { a, b, c }.Select(g => g.Explosions).ToArray();
        // The totals are read before the laser is turned on, because the checks below look for a
        // gain of one for b and none for the others.
        var cc = new[] { a, b, c }.Select(g => g.T.Game.Services.Get<ProgressFiles>().ReadNumber(ProgressFiles.Cc)).ToArray();

        b.Press(Key.L);
        _net.StepUntil(() => onB.GetComponent<enemymultiplayer>()!.destroyed == 1, "b's laser to bring the enemy down");
        // b hides its copy without waiting for the master. The object itself stays until the
        // master removes it, which is what the next wait is for.
        Assert.False(onB.Object.ActiveSelf);
        Assert.Equal(explosions[1] + 1, b.Explosions);
        Assert.Equal(Velto.Game.ship.laser.FighterDown, b.Scene.Find("result text")!.GetComponent<Engine.UI.Text>()!.Value);
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.Rooms.Find(enemy.ViewId) is null), "the master to remove the enemy");
        _net.StepFrames(10);

        // The counts are compared after the removal, so the kill and the removal together may add
        // only one explosion.
        Assert.Equal(explosions[0] + 1, a.Explosions);
        Assert.Equal(explosions[2] + 1, c.Explosions);
        Assert.Equal(cc[1] + 1, b.T.Game.Services.Get<ProgressFiles>().ReadNumber(ProgressFiles.Cc));
        Assert.Equal(cc[0], a.T.Game.Services.Get<ProgressFiles>().ReadNumber(ProgressFiles.Cc));
        Assert.Equal(cc[2], c.T.Game.Services.Get<ProgressFiles>().ReadNumber(ProgressFiles.Cc));
        Assert.All(new[] { a, b, c }, g =>
        {
            // Scores are read in player order, so the single point must stand against player 2 in
            // each game's list, not just in b's.
            Assert.Equal([0, 1, 0], g.Rooms.PlayerList.Select(p => p.GetInt(quickstartroomcontroller.ScoreProperty)));
            // Every copy of b's beam shows it is on.
            Assert.True(g.ShipOf(2)!.Object.FindChild(PlayerShipTemplate.LaserName)!.ActiveSelf);
        });
    }

    [Fact]
    public void ANewEnemy_OnTheMaster_PicksAShip_AndEveryDeviceLearnsItsViewId()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(a, b, c);
        _net.Start(a, b, c);
        _net.StepUntil(() => a.Enemies.Count == 14, "the cap of three");
        // The choice is made by the master and then sent, so the guests get half a second to
        // receive it.
        _net.StepFrames(30);

        foreach (var enemy in a.Enemies)
        {
            // View ids are compared because each game has its own ship object; an enemy without a
            // target on a guest gives null and fails.
            var chosen = enemy.GetComponent<enemymultiplayer>()!.opponent!.GetComponent<NetworkView>()!.ViewId;
            Assert.Contains(chosen, a.Ships.Select(s => s.ViewId));
            foreach (var g in new[] { b, c })
                Assert.Equal(chosen, g.Rooms.Find(enemy.ViewId)!.GetComponent<enemymultiplayer>()!.opponent?.GetComponent<NetworkView>()?.ViewId);
        }
    }

    [Fact]
    public void AnEnemyTaggedEnemy2_KeepsThePlayerShipContainer_AndNeverChoosesAnother()
    {
        var (a, b, c) = StillMatch();
        // The tags come back so that there are ships to choose from; without them, keeping the
        // first target would prove little.
        foreach (var s in a.Ships) s.Object.Tag = "friend";
        var enemy = a.Rooms.InstantiateRoomObject(MatchTemplates.Enemy, a.ShipOf(1)!.Transform.Position + new Vector3(0f, 0f, 600f), Quaternion.Identity)!;
        // The tag is set before another frame is stepped, so the enemy has it when the stepping
        // begins.
        enemy.Object.Tag = "enemy2";
        _net.StepFrames(2);
        var first = enemy.GetComponent<enemymultiplayer>()!.opponent;
        Assert.Same(a.Scene.Find(PlayerShipTemplate.Name), first);

        first!.Tag = SceneObject.Untagged;
        _net.StepFrames(60);
        Assert.Same(first, enemy.GetComponent<enemymultiplayer>()!.opponent);
        // The guest's copy stays without a target: this choice is not passed on as that of an
        // ordinary enemy is.
        Assert.Null(b.Rooms.Find(enemy.ViewId)!.GetComponent<enemymultiplayer>()!.opponent);
    }
}
