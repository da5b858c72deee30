/*
 * Runs small physics scenes and checks when a trigger collider reports another: on entry, once per
 * visit, to both sides, without pushing it and without reporting colliders of its own object or
 * ship. Each test builds its scene in the callback given to PhysicsFixture, which fills the test's
 * locals, then advances time with Steps and reads the entries ContactRecorder has gathered. The
 * distances rest on a step of 0.02 s: ten steps at 50 units a second move a body 10 units.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Grows its object by a fixed amount on each axis every frame, as an EMP sphere does.</summary>
    private sealed class Grower : Behaviour
    {
        /// <summary>
        /// Added to the scale, not to the radius: a collider of radius 0.5 gains 2.5 units per
        /// frame at the default of 5.
        /// </summary>
        public float PerFrame = 5f;
        protected internal override void OnFrame() => Transform.LocalScale += new Vector3(PerFrame);
    }

    /// <summary>
    /// Adds no rigidbody, so a zone stays put unless its transform or a parent's body moves it. The
    /// radius is given before scaling.
    /// </summary>
    private static SphereCollider Trigger(Scene.Scene s, string name, Vector3 position, float radius, SceneObject? parent = null)
    {
        var obj = s.Create(name, parent, position);
        return obj.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
    }

    [Fact]
    public void GrowingSphere_ReportsAStaticColliderWhenItsSurfaceReachesIt()
    {
        SphereCollider emp = null!;
        ContactRecorder log = null!;
        var reachedAtRadius = new List<float>();
        using var f = new PhysicsFixture(s =>
        {
            emp = Trigger(s, "emp", Vector3.Zero, 0.5f);
            emp.Object.AddComponent<Grower>();
            log = PhysicsFixture.Wall(s, "fighter", new Vector3(50, 0, 0), Vector3.One).Object.AddComponent<ContactRecorder>();
        });
        // The fighter's near face is 49.5 from the centre; the radius grows by 2.5 a frame.
        for (var frame = 0; frame < 40; frame++)
        {
            // Read before the step because Grower changes the scale during it, while the physics
            // of that step still sees this value. It runs 0.5, 3, 5.5 and so on: 48 falls short of
            // 49.5, and 50.5 is the first to reach it.
            var radiusThisStep = 0.5f * emp.Transform.LocalScale.X;
            var before = log.Triggers.Count;
            f.Steps(1);
            if (log.Triggers.Count > before) reachedAtRadius.Add(radiusThisStep);
        }
        // A single entry also shows that the overlap is not reported again in the frames that
        // follow.
        var radius = Assert.Single(reachedAtRadius);
        Assert.InRange(radius, 49.5f, 49.5f + 2.5f);
        Assert.Same(emp, log.Triggers[0]);
    }

    [Fact]
    public void TwoCollidersOfOneShip_EnteringATrigger_AreReportedOnceEach()
    {
        Collider left = null!, right = null!;
        ContactRecorder empLog = null!;
        using var f = new PhysicsFixture(s =>
        {
            var emp = Trigger(s, "emp", Vector3.Zero, 5f);
            empLog = emp.Object.AddComponent<ContactRecorder>();
            // The body is on the parent and the colliders are on two children, so the wings must
            // be told apart though they move as one. In 3 s the ship goes from z = -20 to 10,
            // through the sphere and out the far side.
            var ship = s.Create("ship", position: new Vector3(0, 0, -20));
            ship.AddComponent<Rigidbody>(r =>
            {
                r.UseGravity = false;
                r.Velocity = new Vector3(0, 0, 10);
            });
            left = PhysicsFixture.Wall(s, "left wing", new Vector3(-1, 0, 0), Vector3.One, ship);
            right = PhysicsFixture.Wall(s, "right wing", new Vector3(1, 0, 0), Vector3.One, ship);
            left.Object.Tag = right.Object.Tag = "Player";
        });
        f.Steps(150);
        Assert.Equal(2, empLog.Triggers.Count);
        Assert.Contains(left, empLog.Triggers);
        Assert.Contains(right, empLog.Triggers);
    }

    [Fact]
    public void ColliderThatLeavesAndComesBack_EntersAgain()
    {
        Rigidbody ball = null!;
        ContactRecorder log = null!;
        using var f = new PhysicsFixture(s =>
        {
            log = Trigger(s, "zone", Vector3.Zero, 2f).Object.AddComponent<ContactRecorder>();
            ball = PhysicsFixture.Ball(s, "ball", new Vector3(0, 0, -5), new Vector3(0, 0, 50));
        });
        // At one unit per step the ball crosses the zone, z = -2 to 2, and ends at 15; the return
        // trip takes it back to -5.
        f.Steps(20);
        Assert.Single(log.Triggers);
        ball.Velocity = new Vector3(0, 0, -50);
        f.Steps(20);
        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void Trigger_PushesNothing_AndBothSidesHearOfTheEntry()
    {
        Rigidbody ball = null!;
        ContactRecorder zoneLog = null!, ballLog = null!;
        SphereCollider zone = null!;
        using var f = new PhysicsFixture(s =>
        {
            zone = Trigger(s, "zone", new Vector3(0, 0, 5), 2f);
            zoneLog = zone.Object.AddComponent<ContactRecorder>();
            ball = PhysicsFixture.Ball(s, "ball", Vector3.Zero, new Vector3(0, 0, 20));
            ballLog = ball.Object.AddComponent<ContactRecorder>();
        });
        f.Steps(50);
        // Exact equality, since a push from the zone would alter the velocity. By now the ball has
        // covered 20 units and left the zone, which spans z = 3 to 7.
        Assert.Equal(new Vector3(0, 0, 20), ball.Velocity);
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(zoneLog.Triggers));
        Assert.Same(zone, Assert.Single(ballLog.Triggers));
        Assert.Empty(ballLog.Collisions);
    }

    [Fact]
    public void TriggerOnAShipsChild_DoesNotReportTheShipItself_AndLeavesItsMassAlone()
    {
        Rigidbody ship = null!;
        ContactRecorder empLog = null!;
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create("ship");
            obj.AddComponent<BoxCollider>();
            ship = obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
            // The sphere is centred in the ship's own box from the first step, yet that box must
            // not be listed as an entry.
            var emp = Trigger(s, "emp", Vector3.Zero, 0.5f, obj);
            emp.Object.AddComponent<Grower>();
            empLog = emp.Object.AddComponent<ContactRecorder>();
            PhysicsFixture.Wall(s, "fighter", new Vector3(30, 0, 0), Vector3.One);
        });
        ship.AddRelativeTorque(new Vector3(0, 1, 0));
        f.Steps(1);
        // The yardstick for the second torque: by then the radius is about 53, and an equal spin
        // means that the trigger adds nothing to the body's inertia.
        var spinWithSmallEmp = ship.AngularVelocity.Y;
        f.Steps(20);
        Assert.Equal("fighter", Assert.Single(empLog.Triggers).Object.Name);
        // Cleared so that the second torque starts from rest like the first; otherwise the two
        // spins would add up.
        ship.AngularVelocity = Vector3.Zero;
        ship.AddRelativeTorque(new Vector3(0, 1, 0));
        f.Steps(1);
        Assert.Equal(spinWithSmallEmp, ship.AngularVelocity.Y, 4);
    }

    [Fact]
    public void TriggerOnAStaticObject_DoesNotReportTheObjectsOwnCollider()
    {
        ContactRecorder log = null!;
        using var f = new PhysicsFixture(s =>
        {
            var mine = PhysicsFixture.Wall(s, "mine", Vector3.Zero, Vector3.One).Object;
            mine.AddComponent<SphereCollider>(c =>
            {
                c.Radius = 3f;
                c.IsTrigger = true;
            });
            log = mine.AddComponent<ContactRecorder>();
            PhysicsFixture.Wall(s, "rock", new Vector3(2, 0, 0), Vector3.One);
        });
        f.Steps(3);
        Assert.Equal("rock", Assert.Single(log.Triggers).Object.Name);
    }

    [Fact]
    public void TriggerDetachedFromAMovingCarrier_StaysWhereItWasLeft()
    {
        // An EMP carrier flies on; its sphere, let go of, stays behind and catches the fighter next to it.
        Rigidbody carrier = null!;
        SphereCollider emp = null!;
        ContactRecorder fighterLog = null!;
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create("carrier");
            obj.AddComponent<BoxCollider>();
            carrier = obj.AddComponent<Rigidbody>(r =>
            {
                r.UseGravity = false;
                r.Velocity = new Vector3(0, 0, 50);
            });
            emp = Trigger(s, "emp", Vector3.Zero, 0.5f, obj);
            fighterLog = PhysicsFixture.Wall(s, "fighter", new Vector3(3, 0, 10), Vector3.One).Object.AddComponent<ContactRecorder>();
        });
        f.Steps(10);
        // Detaching keeps the world position, so the sphere is left at z = 10, level with the
        // fighter. Until now its radius of 0.5 could not bridge the 2.5 units to the fighter's
        // near face; growing by 0.5 per frame, it does so within the next ten steps.
        emp.Transform.Detach();
        emp.Object.AddComponent<Grower>().PerFrame = 1f;
        f.Steps(10);
        Assert.Null(emp.AttachedRigidbody);
        Assert.Equal(10f, emp.Transform.Position.Z, 3);
        Assert.True(carrier.Transform.Position.Z > 19f);
        Assert.Same(emp, Assert.Single(fighterLog.Triggers));
    }
}
