/*
 * Tests the two electromagnetic pulses: the player's, built from a template and instantiated on
 * the ship, and the enemy's, carried by a ship that sets it off on arrival or on impact. Each test
 * arranges ships around the point of the pulse, runs the battlefield for a measured time and
 * checks who is left. The spheres grow and expire with time, so the run lengths matter as much as
 * the positions.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.enemies;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.Tests.ship;

public sealed class EmpTests : IDisposable
{
    private readonly Battlefield _b = new();

    public EmpTests() => _b.Open();

    public void Dispose() => _b.Dispose();

    // Every template has its mesh of its own, shared by all its copies.
    private static (SceneObject Template, Mesh Mesh) PlayerEmp()
    {
        var template = EmpTemplate.Build();
        return (template, template.GetComponent<MeshRenderer>()!.Mesh!);
    }

    /// <summary>
    /// Judges by the first triangle, taking the mesh to be centred on its origin. The winding's
    /// normal must point away from the centre, and so must the stored normal; if one of them points
    /// inward the answer is false.
    /// </summary>
    private static bool FacesOutward(Mesh mesh)
    {
        var t = mesh.Triangles;
        var (a, b, c) = (mesh.Vertices[t[0]], mesh.Vertices[t[1]], mesh.Vertices[t[2]]);
        var front = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(front, (a + b + c) / 3f) > 0 && Vector3.Dot(mesh.Normals[t[0]], a) > 0;
    }

    /// <summary>
    /// Instantiating turns the mesh that the template and its copies share, so the state carries
    /// over: outward at first, inward after one copy, outward again after two.
    /// </summary>
    [Fact]
    public void TwoPlayerEmps_OneAfterTheOther_FaceOppositeWays()
    {
        var (template, mesh) = PlayerEmp();
        var ship = _b.PlayerShip(Vector3.Zero);
        Assert.True(FacesOutward(mesh));
        _b.Scene.Instantiate(template, ship);
        Assert.False(FacesOutward(mesh));
        _b.Scene.Instantiate(template, ship);
        Assert.True(FacesOutward(mesh));
    }

    [Fact]
    public void PlayerEmp_DestroysHostileFightersOnly_AndIsGoneAfterTwoSeconds()
    {
        var (template, _) = PlayerEmp();
        var ship = _b.PlayerShip(Vector3.Zero);
        // The five ships stand 60 units from the player in different directions, so distance
        // cannot explain why one dies and the others live.
        var foe = _b.Place(FleetTemplates.Fighter(_b.Explosion), new Vector3(0, 0, 60));
        var hunter = _b.Place(FleetTemplates.Fighter(_b.Explosion, "enemy2"), new Vector3(0, 0, -60));
        var commander = _b.Place(FleetTemplates.Commander(_b.Explosion), new Vector3(60, 0, 0));
        var gunship = _b.Place(FleetTemplates.Gunship(armoured: false), new Vector3(-60, 0, 0));
        var ally = _b.Place(FleetTemplates.Fighter(_b.Explosion, "friend"), new Vector3(0, 60, 0));
        // With their behaviour switched off the ships keep their places and do not reach or shoot
        // one another.
        foreach (var f in _b.Scene.FindAll<enemy>()) f.Enabled = false;
        foreach (var f in _b.Scene.FindAll<enemy1>()) f.Enabled = false;
        foreach (var f in _b.Scene.FindAll<enemynonmoving>()) f.Enabled = false;
        var sphere = _b.Scene.Instantiate(template, ship);
        _b.Step(30);
        Assert.False(foe.IsAlive);
        Assert.All(new[] { hunter, commander, gunship, ally }, s => Assert.True(s.IsAlive, s.Name));
        // The scale starts at 1 and grows by 5 a frame: after 30 frames it is 151.
        Assert.Equal(new Vector3(1 + 30 * 5), sphere.Transform.LocalScale);
        // The 30 frames took 0.5 s, so this brings the sphere to 1.95 s, just short of its end,
        // and the next run to 2.05 s, just past it.
        _b.T.Run(1.45f);
        Assert.True(sphere.IsAlive);
        _b.T.Run(0.1f);
        Assert.False(sphere.IsAlive);
    }

    [Fact]
    public void EnemyEmp_StrikesEachPlayerColliderOnce_ForFiveHealthEach_AndEndsAlliedFighters()
    {
        _b.AddCanvas();
        var player = _b.PlayerShip(new Vector3(0, 0, 300), hulls: 2);
        var ally = _b.Place(FleetTemplates.Fighter(_b.Explosion, "friend"), new Vector3(0, 12, 300));
        ally.GetComponent<enemy>()!.Enabled = false;
        var carrier = _b.Place(FleetTemplates.EmpCarrier("enemy2"), Vector3.Zero);
        _b.T.Run(3f);
        Assert.False(carrier.IsAlive);
        Assert.True(player.IsAlive);
        Assert.All(player.Transform.Children, h => Assert.True(h.Object.IsAlive));
        // Two hulls at 5 health each take 10 from the full 100. A sphere striking again on later
        // frames would leave less.
        Assert.Equal(90f, _b.Health.health);
        Assert.False(ally.IsAlive);
        // The sphere lived its 0.7 s and went.
        Assert.DoesNotContain(_b.Scene.Objects, o => o.GetComponent<emp1>() is not null);
    }

    [Fact]
    public void EmpCarrier_HomingOnThePlayer_SetsItsEmpOffOnReachingItsPlace()
    {
        // The target has no collider, so nothing can be rammed and reaching the position is what
        // must set the pulse off.
        var player = _b.Scene.Create("PlayerShipContainer", position: new Vector3(0, 0, 100), tag: "friend");
        var carrier = _b.Place(FleetTemplates.EmpCarrier("enemy2"), Vector3.Zero);
        var sphere = carrier.GetComponent<enemyemp>()!.emp!;
        _b.T.Run(1f);
        Assert.False(carrier.IsAlive);
        Assert.True(player.IsAlive);
        Assert.Equal(player.Transform.Position, sphere.Transform.Position);
    }

    [Fact]
    public void EmpCarrier_RammingAWall_DestroysTheWall_AndSetsItsEmpOffThere()
    {
        var wall = _b.Scene.Create("wall", position: new Vector3(0, 0, 150));
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 60, 2));
        // The friend far behind the wall gives the carrier something to fly to, on a line that
        // runs through the wall.
        _b.Scene.Create("far friend", position: new Vector3(0, 0, 2000), tag: "friend");
        var carrier = _b.Place(FleetTemplates.EmpCarrier(), Vector3.Zero);
        var sphere = carrier.GetComponent<enemyemp>()!.emp!;
        _b.T.Run(2f);
        Assert.False(wall.IsAlive);
        Assert.False(carrier.IsAlive);
        Assert.Equal(1, carrier.GetComponent<enemyemp>()!.empdone);
        // It goes off where its hull first touches the wall's face (at 149), a step's flight into it at most.
        var hull = carrier.GetComponent<SphereCollider>()!.Radius;
        Assert.InRange(sphere.Transform.Position.Z, 149f - hull - 10f, 149f - hull + 6f);
    }
}
