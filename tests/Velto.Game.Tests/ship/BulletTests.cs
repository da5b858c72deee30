/*
 * Fires missiles at scenery, friends and enemies in a bare battlefield and checks what survives.
 * The constructor opens a new battlefield for each test and Dispose closes it. A test places its
 * targets, launches a missile with a fixed velocity, steps the frames and then reads which objects
 * are alive and how many explosions exist. At 1000 units a second, 30 frames at 60 a second carry
 * a missile up to 500 units, so targets stand within that reach.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.enemies;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.ship;

public sealed class BulletTests : IDisposable
{
    private const float Speed = 1000f;
    private readonly Battlefield _b = new();

    public BulletTests() => _b.Open();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Gravity is off so that the velocity alone decides the path: a missile launched along +z
    /// stays on that line until it touches something.
    /// </summary>
    private SceneObject Missile(Vector3 at, Vector3 velocity)
    {
        var m = _b.Scene.Create("missile", position: at);
        m.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = velocity; });
        m.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        m.AddComponent<bullet>(b => b.explo = _b.Explosion);
        return m;
    }

    /// <summary>
    /// The box is 2 thick, so the face the missile meets lies 1 unit before the given position.
    /// </summary>
    private SceneObject Wall(Vector3 at, string tag = SceneObject.Untagged)
    {
        var wall = _b.Scene.Create("wall", position: at, tag: tag);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 40, 2));
        return wall;
    }

    // Fighters of both sides would chase each other out of the missile's path.
    private static SceneObject Still(SceneObject fighter)
    {
        fighter.GetComponent<enemy>()!.Enabled = false;
        return fighter;
    }

    private int Explosions => _b.Scene.Objects.Count(o => o.Name == "explosion");

    /// <summary>
    /// A tenth of a second is 100 units of flight. The wall at 40 is reached after 0.04 s and must
    /// be passed; the one at 300 is reached after 0.3 s and must set the missile off.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(300f, true)]
    public void Missile_PassesThroughEverythingInItsFirstTenthOfASecond(float wallAt, bool explodes)
    {
        var missile = Missile(Vector3.Zero, Vector3.UnitZ * Speed);
        var wall = Wall(new Vector3(0, 0, wallAt));
        _b.Step(30);
        Assert.Equal(!explodes, missile.IsAlive);
        Assert.True(wall.IsAlive);
        Assert.Equal(explodes ? 1 : 0, Explosions);
    }

    [Fact]
    public void Missile_ExplodesOnScenery_AtTheContactPoint_AndDamagesNothing()
    {
        var missile = Missile(Vector3.Zero, Vector3.UnitZ * Speed);
        var wall = Wall(new Vector3(0, 0, 300));
        _b.Step(30);
        Assert.False(missile.IsAlive);
        Assert.True(wall.IsAlive);
        var boom = Assert.Single(_b.Scene.Objects, o => o.Name == "explosion");
        // The wall's near face is at 299, and the range leaves room around it for the missile's
        // radius and the distance covered between physics steps.
        Assert.InRange(boom.Transform.Position.Z, 297f, 301f);
        Assert.Equal(Quaternion.Identity, boom.Transform.Rotation);
    }

    [Fact]
    public void Missile_BouncesOffAFriend_StaysArmed_AndStillCountsAgainstAnEnemy()
    {
        var friend = Still(_b.Place(FleetTemplates.Fighter(_b.Explosion, "friend"), new Vector3(0, 0, 200)));
        var missile = Missile(Vector3.Zero, Vector3.UnitZ * Speed);
        _b.Step(30);
        Assert.True(friend.IsAlive);
        Assert.True(missile.IsAlive);
        Assert.True(missile.GetComponent<Collider>()!.Enabled);
        Assert.Equal(0, Explosions);

        // The foe is placed relative to wherever the bounce left the missile. The new velocity
        // covers the 300 units in 0.3 s, inside the 30 frames that follow.
        var foe = Still(_b.Place(FleetTemplates.Fighter(_b.Explosion), missile.Transform.Position + new Vector3(0, 300, 0)));
        missile.GetComponent<Rigidbody>()!.Velocity = Vector3.UnitY * Speed;
        _b.Step(30);
        Assert.False(missile.IsAlive);
        Assert.False(foe.IsAlive);
        Assert.False(foe.Parent!.IsAlive);
    }

    [Fact]
    public void Missile_DestroysAFighterInOneHit_WhateverItsHealth()
    {
        var foe = _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, 300));
        // One frame runs first, and the health is checked to be still full, so the kill cannot be
        // put down to earlier damage.
        _b.Step();
        Assert.Equal(enemy.StartHealth, foe.GetComponent<enemy>()!.health);
        Missile(Vector3.Zero, Vector3.UnitZ * Speed);
        _b.Step(30);
        Assert.False(foe.Parent!.IsAlive);
        Assert.Equal(2, Explosions);
    }

    [Fact]
    public void EmpCarrier_SurvivesSixMissiles_AndTheSeventhDestroysIt()
    {
        var carrier = _b.Place(FleetTemplates.EmpCarrier(), new Vector3(0, 0, 300));
        var counter = carrier.Parent!.GetComponent<health>()!;
        for (var hit = 1; hit <= 7; hit++)
        {
            // The start is taken from the carrier's present position, as it may have moved since
            // the last hit. 200 units is beyond the 100 in which a missile passes through things,
            // and takes 0.2 s.
            Missile(carrier.Transform.Position - new Vector3(0, 0, 200), Vector3.UnitZ * Speed);
            _b.Step(30);
            Assert.Equal(hit < 7, carrier.IsAlive);
            Assert.Equal(health.Full - hit * bullet.EmpCarrierHit, counter.healthcount);
        }
        // Gone by missiles, its EMP never went off.
        Assert.DoesNotContain(_b.Scene.Objects, o => o.GetComponent<emp1>() is { } e && e.Object.ActiveInHierarchy);
    }

    [Fact]
    public void ArmouredGunship_GoesByItself_AndAnUnarmouredOneWithItsParent()
    {
        var armoured = _b.Place(FleetTemplates.Gunship(armoured: true), new Vector3(0, 0, 300));
        // The second gunship is 300 units higher, on a flight line of its own, so each missile
        // meets one target.
        var plain = _b.Place(FleetTemplates.Gunship(armoured: false), new Vector3(0, 300, 300));
        Missile(Vector3.Zero, Vector3.UnitZ * Speed);
        Missile(new Vector3(0, 300, 0), Vector3.UnitZ * Speed);
        _b.Step(30);
        Assert.False(armoured.IsAlive);
        Assert.True(armoured.Parent!.IsAlive);
        Assert.False(plain.Parent!.IsAlive);
    }
}
