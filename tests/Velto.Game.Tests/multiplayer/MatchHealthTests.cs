/*
 * Checks that the copies of one ship in three connected games agree on damage, death and respawn.
 * In each test player 2's ship belongs to game b, whose copy decides, while a is the master that
 * makes the enemies. A test changes something in one game, steps frames through the shared harness
 * so that the calls can travel, and then compares the copies. Counters and positions are read
 * before the change, because the later checks are differences from them.
 */
using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Online.Protocol;

namespace Velto.Game.Tests.multiplayer;

/// <summary>Ship health, deaths, lives and respawns of a match of three real games on the real server.</summary>
public sealed class MatchHealthTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no match is shared between
    /// tests, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void AnEnemyBeamOnTheMaster_Takes015AFrameFromItsCopy_And005FromTheOwnersAndEveryOther()
    {
        var (a, b, c) = _net.QuietMatch();
        // Only b's ship is there to be chosen on the master.
        a.ShipOf(1)!.Object.Tag = a.ShipOf(3)!.Object.Tag = SceneObject.Untagged;
        var ship = a.ShipOf(2)!.Transform;
        var enemy = a.Rooms.InstantiateRoomObject(MatchTemplates.Enemy, ship.Position + ship.Forward * 200f, Quaternion.Identity)!;
        var beam = enemy.GetComponent<enemymultiplayer>()!;
        var (onMaster, onOwner, onOther) = (a.HealthOf(2), b.HealthOf(2), c.HealthOf(2));

        var hits = 0;
        var before = onMaster.health;
        _net.StepFrames(240, () =>
        {
            var drop = before - onMaster.health;
            before = onMaster.health;
            // A frame may cost the master's copy nothing or one hit of 0.15; a loss of 0.3, say,
            // would mean that contact was counted twice in a frame.
            Assert.True(MathF.Abs(drop) < 1e-4f || MathF.Abs(drop - 0.15f) < 1e-4f, $"the master's copy lost {drop} in one frame");
            if (drop > 0f) hits++;
        });
        // Out of the enemy's choice, so the beam stops; then the calls settle.
        a.ShipOf(2)!.Object.Tag = SceneObject.Untagged;
        _net.StepFrames(20);
        // With no hits the sums below would hold at 100 and show nothing. With 40 hits the
        // master's copy ends at 100 - 6 = 94 and the other two at 100 - 2 = 98.
        Assert.True(hits > 5, $"the beam rested on the ship {hits} frames");
        Assert.Equal(100f - 0.15f * hits, onMaster.health, 0.01f);
        // The owner's copy decides; it, like every other, loses 0.05 a frame of contact.
        Assert.Equal(100f - 0.05f * hits, onOwner.health, 0.01f);
        Assert.Equal(100f - 0.05f * hits, onOther.health, 0.01f);
        // The owner's bar shows the owner's copy.
        var bar = b.Scene.Find(MatchScene.HealthBarName)!.GetComponent<Velto.Game.ship.Healthbar>()!;
        Assert.Equal(onOwner.health, bar.health, 0.01f);
        Assert.Equal(onOwner.health, bar.healthbarDisplay!.Value, 0.01f);
        // The enemy keeps its target after the ship loses its tag. Each game has its own object
        // for the ship, so a's enemy is compared with a's object and b's with b's.
        Assert.Same(a.ShipOf(2)!.Object, beam.opponent);
        Assert.Same(b.ShipOf(2)!.Object, b.Scene.FindAll<enemymultiplayer>().Single().opponent);
    }

    [Fact]
    public void FiveDeaths_CountTheLivesDown_ExplodeOnEveryDevice_RespawnAtTheActorsPoint_AndShowTheBoardToTheOwnerOnly()
    {
        var (a, b, c) = _net.QuietMatch();
        var games = new[] { a, b, c };
        var lives = b.Scene.Find(MatchScene.LivesName)!.GetComponent<Text>()!;
        var point = b.Scene.Find(MatchScene.RespawnPointName + "2")!.Transform.Position;
        _net.StepFrames(2);
        Assert.Equal("Life 5", lives.Value);

        for (var death = 1; death <= 5; death++)
        {
            // Explosion counts run on from one death to the next, so each round needs its own
            // starting figures.
            var explosions = games.Select(g => g.Explosions).ToArray();
            b.HealthOf(2).health = 0f;
            _net.StepFrames(1);
            Assert.Equal("Life " + (5 - death), lives.Value);
            Assert.Equal(explosions[1] + 2, b.Explosions);
            // The others learn of the death over the network. The wait ends once both have a new
            // explosion, and the equalities after it reject a second one.
            _net.StepUntil(() => a.Explosions > explosions[0] && c.Explosions > explosions[2], "the death to reach the others");
            Assert.Equal(explosions[0] + 1, a.Explosions);
            Assert.Equal(explosions[2] + 1, c.Explosions);
            Assert.All(games, g =>
            {
                Assert.Equal(Vector3.Zero, g.ShipOf(2)!.Transform.LocalScale);
                Assert.Equal(SceneObject.Untagged, g.ShipOf(2)!.Object.Tag);
            });
            // Health is full again while the ship is still hidden at scale zero, so the frames
            // until the respawn cost no further life.
            Assert.Equal(100f, b.HealthOf(2).health);

            // 310 frames at 60 a second pass the five-second respawn delay with ten frames to
            // spare.
            _net.StepFrames(60 * 5 + 10);
            Assert.All(games, g =>
            {
                Assert.Equal(new Vector3(2f), g.ShipOf(2)!.Transform.LocalScale);
                // After the fifth death the ship regains its size but has no lives left, so the
                // friend tag is not expected back.
                if (death < 5) Assert.Equal("friend", g.ShipOf(2)!.Object.Tag);
            });
            Assert.True(Vector3.Distance(point, b.ShipOf(2)!.Transform.Position) < 10f, "back at its actor's respawn point");
        }

        Assert.Equal("Life 0", lives.Value);
        Assert.True(b.BoardOf(2).Object.FindChild("score screen/score board")!.ActiveInHierarchy);
        Assert.All(new[] { a, c }, g =>
        {
            // Every ship is looked at, so neither b's board nor a player's own may open in these
            // games, though the count of zero lives still has to arrive.
            Assert.All(g.Ships, s => Assert.False(s.Object.FindChild("score screen/score board")!.ActiveInHierarchy));
            Assert.Equal(0, g.HealthOf(2).lifes);
        });
    }

    [Fact]
    public void AShipOutOfLives_IsUntaggedOnEveryDevice_AndNoEnemyChoosesItAgain()
    {
        var (a, b, c) = _net.QuietMatch();
        for (var death = 0; death < 5; death++)
        {
            b.HealthOf(2).health = 0f;
            _net.StepFrames(60 * 5 + 10);
        }
        _net.StepFrames(5);
        Assert.All(new[] { a, b, c }, g => Assert.Equal(SceneObject.Untagged, g.ShipOf(2)!.Object.Tag));

        // The spawner is let go only after the fifth death, so the enemies make their choices with
        // b's ship already out of lives.
        a.Scene.FindFirst<multilevelmanager>()!.Enabled = true;
        _net.StepUntil(() => a.Enemies.Count >= 10, "the enemies");
        // The check runs during the stepping and not just after it, so a target held for a moment
        // also fails the test.
        _net.StepFrames(240, () =>
        {
            foreach (var g in new[] { a, b, c })
            {
                Assert.Equal(SceneObject.Untagged, g.ShipOf(2)!.Object.Tag);
                Assert.All(g.Enemies, e => Assert.NotSame(g.ShipOf(2)!.Object, e.GetComponent<enemymultiplayer>()!.opponent));
            }
        });
        Assert.Equal(0, b.HealthOf(2).lifes);
        Assert.Equal(100f, b.HealthOf(2).health);
    }

    [Fact]
    public void AMatchSceneWithoutTheActorsRespawnPoint_BringsTheShipBackWhereItStarted_WithAWarning()
    {
        var (_, b, _) = _net.QuietMatch();
        var start = b.ShipOf(2)!.Transform.Position;
        // Only b loses the point, since it is the owner's game that places the ship and writes the
        // warning.
        b.Scene.Find(MatchScene.RespawnPointName + "2")!.Destroy();
        _net.StepFrames(60);
        b.HealthOf(2).health = 0f;
        _net.StepFrames(60 * 5 + 10);

        Assert.True(Vector3.Distance(start, b.ShipOf(2)!.Transform.Position) < 10f);
        Assert.True(b.T.Game.Log.Contains("has no \"playerspawningpoint2\""));
    }

    [Fact]
    public void CallsFromAnyoneTheyAreNotFrom_AreIgnoredWithALogLine_OnEveryDevice()
    {
        var (a, b, c) = _net.QuietMatch();
        // c forges b's death and a beam hit, neither of which is c's to send.
        c.ShipOf(2)!.Rpc("rpcexplosion", RpcTarget.AllBuffered);
        c.ShipOf(2)!.Rpc("rpctakedamage", RpcTarget.AllBuffered);
        c.ShipOf(2)!.Rpc(veltoscoremanager.LifesZeroCall, RpcTarget.AllBuffered);
        // This call is judged below by the beam staying off; the other four are also looked up in
        // the log.
        c.ShipOf(2)!.Rpc(Laserthrustersrpc.LaserCall, RpcTarget.AllBuffered);
        c.ShipOf(2)!.Rpc("enableitem", RpcTarget.AllBuffered, 3);
        _net.StepFrames(30);

        // c is in the list too: the sender's own game must refuse the calls as well, and its log
        // names player 3 like the others.
        Assert.All(new[] { a, b, c }, g =>
        {
            Assert.Equal(new Vector3(2f), g.ShipOf(2)!.Transform.LocalScale);
            Assert.Equal("friend", g.ShipOf(2)!.Object.Tag);
            Assert.Equal(100f, g.HealthOf(2).health);
            Assert.Equal(5, g.HealthOf(2).lifes);
            Assert.True(g.T.Game.Log.Contains("Ignored \"rpcexplosion\" from player 3"));
            Assert.True(g.T.Game.Log.Contains("Ignored \"rpctakedamage\" from player 3"));
            Assert.True(g.T.Game.Log.Contains("Ignored \"lifeszero\" from player 3"));
            Assert.False(g.ShipOf(2)!.Object.FindChild(Velto.Game.templates.PlayerShipTemplate.LaserName)!.ActiveSelf);
            Assert.False(g.ShipOf(2)!.Object.FindChild("model/" + Velto.Game.templates.ShipModels.ItemName(3))!.ActiveSelf);
            Assert.True(g.T.Game.Log.Contains("Ignored \"enableitem\" from player 3"));
        });
    }
}
