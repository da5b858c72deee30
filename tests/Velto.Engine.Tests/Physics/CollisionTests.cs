/*
 * Tests what happens when bodies meet: who hears of a first touch and in what order, which
 * colliders take part, and whether a run repeats exactly. A test hands a build callback to
 * PhysicsFixture, whose constructor loads the scene, so the bodies and recorders that the callback
 * stores are set once that constructor returns. The test then runs steps of 0.02 s and reads the
 * ContactRecorder lists and the final positions. Step counts depend on speed and distance, so a
 * change to one of these values means working out the others again.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>A ship body with a tagged hull collider on a child, and a missile flying into the hull.</summary>
    private sealed class ShipAndMissile
    {
        /// <summary>
        /// Build fills these fields while the fixture's constructor runs; they are null before
        /// that.
        /// </summary>
        public SceneObject Ship = null!;
        public SceneObject Hull = null!;
        public BoxCollider HullCollider = null!;
        public Rigidbody Missile = null!;
        public ContactRecorder ShipLog = null!, HullLog = null!, MissileLog = null!;

        public void Build(Scene.Scene s)
        {
            Ship = s.Create("ship", position: new Vector3(0, 0, 10));
            Ship.AddComponent<Rigidbody>(r => r.UseGravity = false);
            ShipLog = Ship.AddComponent<ContactRecorder>();
            // The ship's z 10 and the local -1 put the hull at world z 9, so its box spans z 8 to
            // 10 and the missile meets the face at 8.
            Hull = s.Create("hull", Ship, new Vector3(0, 0, -1), tag: "Player");
            HullCollider = Hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2));
            HullLog = Hull.AddComponent<ContactRecorder>();
            Missile = PhysicsFixture.Ball(s, "missile", Vector3.Zero, new Vector3(0, 0, 30));
            Missile.Mass = 0.1f;
            MissileLog = Missile.Object.AddComponent<ContactRecorder>();
        }
    }

    [Fact]
    public void FirstTouch_IsReportedOnceToBothSides_ContactedObjectAndColliderObjectApart()
    {
        var t = new ShipAndMissile();
        using var f = new PhysicsFixture(t.Build);
        // The missile covers 0.6 a step and touches once its centre has gone 7.5, in the 13th
        // step. The remaining steps would show up a repeated report.
        f.Steps(40);

        var seenByMissile = Assert.Single(t.MissileLog.Collisions);
        // Object is the owner of the body, here the ship, while ColliderObject is the child that
        // carries the touched box.
        Assert.Same(t.Ship, seenByMissile.Object);
        Assert.Same(t.Hull, seenByMissile.ColliderObject);
        Assert.Same(t.HullCollider, seenByMissile.Collider);
        var contact = Assert.Single(seenByMissile.Contacts);
        Assert.InRange(contact.Point.Z, 7.9f, 8.1f);
        Assert.True(contact.Normal.Z < -0.9f, $"the normal should point back at the missile: {contact.Normal}");
        // The value is positive along the missile's own flight and close to its 30, so it is the
        // approach speed before the impact took it away, as seen from the receiver of the report.
        Assert.True(seenByMissile.RelativeVelocity.Z > 25f);

        // The hull's object and the ship that owns the body both hear of the missile, once each.
        foreach (var log in new[] { t.HullLog, t.ShipLog })
        {
            var seen = Assert.Single(log.Collisions);
            Assert.Same(t.Missile.Object, seen.Object);
            Assert.Same(t.Missile.Object, seen.ColliderObject);
            // The normal is turned round for the other side: it points towards whoever receives
            // the report.
            Assert.True(seen.Contacts[0].Normal.Z > 0.9f);
        }
    }

    /// <summary>
    /// At 1000 a step covers 20, so unchecked the ball would go from z 40 to 60; at 300 it would go
    /// from 48 to 54. Neither end of these steps overlaps the wall, which spans 49 to 51, so a test
    /// of overlap at step ends alone would miss it.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(300f, false)]
    [InlineData(1000f, true)]
    public void FastBall_DoesNotTunnelThroughAThinWall(float speed, bool wallIsABody)
    {
        Rigidbody ball = null!;
        ContactRecorder log = null!;
        SceneObject wall = null!;
        using var f = new PhysicsFixture(s =>
        {
            wall = PhysicsFixture.Wall(s, "wall", new Vector3(0, 0, 50), new Vector3(10, 10, 2)).Object;
            if (wallIsABody) wall.AddComponent<Rigidbody>(r => r.UseGravity = false);
            ball = PhysicsFixture.Ball(s, "missile", Vector3.Zero, new Vector3(0, 0, speed));
            log = ball.Object.AddComponent<ContactRecorder>();
        });
        f.Steps(10);
        Assert.Equal("wall", Assert.Single(log.Collisions).Object.Name);
        // A wall that is a body is pushed on by the ball, which stays in front of it.
        var front = wall.Transform.Position.Z - 1f;
        Assert.True(ball.Transform.Position.Z < front, $"the ball is at {ball.Transform.Position}, the wall's face at {front}");
    }

    [Fact]
    public void ColliderSwitchedOff_PassesThrough_AndOnceOnAgain_Collides()
    {
        // A missile launched inside its own ship, its collider off for its first 0.1 s, then a wall ahead.
        Rigidbody missile = null!;
        ContactRecorder log = null!;
        using var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Wall(s, "ship", Vector3.Zero, new Vector3(4, 4, 4));
            PhysicsFixture.Wall(s, "wall", new Vector3(0, 0, 20), new Vector3(10, 10, 1));
            missile = PhysicsFixture.Ball(s, "missile", Vector3.Zero, new Vector3(0, 0, 50), radius: 0.25f);
            missile.GetComponent<SphereCollider>()!.Enabled = false;
            log = missile.Object.AddComponent<ContactRecorder>();
        });
        // Five steps at 50 a second bring the missile to z 5, clear of the ship's box, which ends
        // at 2. Switching the collider on before z 2.25 would leave the two overlapping and could
        // add a report of the ship.
        f.Steps(5);
        Assert.Empty(log.Collisions);
        missile.GetComponent<SphereCollider>()!.Enabled = true;
        // The wall's face is at 19.5, about 14 units on at 1 unit a step, so 30 steps are ample.
        f.Steps(30);
        Assert.Equal("wall", Assert.Single(log.Collisions).Object.Name);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(PhysicsWorld.NoCollisionLayer, false)]
    public void Layer11_CollidesWithNothing(int layer, bool collides)
    {
        Rigidbody ball = null!;
        ContactRecorder log = null!;
        using var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Wall(s, "wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
            ball = PhysicsFixture.Ball(s, "glow", Vector3.Zero, new Vector3(0, 0, 20));
            ball.Object.Layer = layer;
            log = ball.Object.AddComponent<ContactRecorder>();
        });
        // Unhindered, the ball would travel 12 in these steps, well past the wall at 5; a ball
        // that collides touches at z 4 after about 10 steps.
        f.Steps(30);
        Assert.Equal(collides, log.Collisions.Count == 1);
        // The position shows that the layer governs the physical response too, not just the
        // reports.
        Assert.Equal(collides, ball.Transform.Position.Z < 5f);
    }

    [Fact]
    public void ObjectDestroyedInACallback_IsGoneForTheNextReport()
    {
        // Two missiles reach the target in the same step; the first one's report destroys the target.
        SceneObject target = null!;
        ContactRecorder targetLog = null!, firstLog = null!, secondLog = null!;
        using var f = new PhysicsFixture(s =>
        {
            target = PhysicsFixture.Wall(s, "target", new Vector3(0, 0, 5), new Vector3(10, 10, 1)).Object;
            targetLog = target.AddComponent<ContactRecorder>();
            var first = PhysicsFixture.Ball(s, "first", new Vector3(-2, 0, 0), new Vector3(0, 0, 20));
            firstLog = first.Object.AddComponent<ContactRecorder>();
            // The target dies while the reports of this step are still being handed out, so the
            // second missile's report must be dropped even though its touch was found in the same
            // step.
            firstLog.OnHit = c => c.Object.Destroy();
            var second = PhysicsFixture.Ball(s, "second", new Vector3(2, 0, 0), new Vector3(0, 0, 20));
            secondLog = second.Object.AddComponent<ContactRecorder>();
        });
        f.Steps(30);
        Assert.False(target.IsAlive);
        Assert.Single(firstLog.Collisions);
        Assert.Empty(secondLog.Collisions);
        // The target did hear of the first missile, the one whose callback destroyed it.
        Assert.Equal("first", Assert.Single(targetLog.Collisions).Object.Name);
    }

    [Fact]
    public void Reports_FollowTheCollidersCreationOrder()
    {
        var order = new List<string>();
        using var f = new PhysicsFixture(s =>
        {
            var wall = PhysicsFixture.Wall(s, "wall", new Vector3(0, 0, 5), new Vector3(20, 10, 1)).Object;
            wall.AddComponent<ContactRecorder>().OnHit = c => order.Add(c.Object.Name);
            // The balls reach the wall in the same step. Sorting by name or by x would both give
            // a, b, c, so the expected c, a, b can only come from the order of creation.
            foreach (var (name, x) in new[] { ("c", 4f), ("a", -4f), ("b", 0f) })
                PhysicsFixture.Ball(s, name, new Vector3(x, 0, 0), new Vector3(0, 0, 20));
        });
        f.Steps(30);
        Assert.Equal(new[] { "c", "a", "b" }, order);
    }

    [Fact]
    public void SameScene_RunsTheSameTwice()
    {
        // Builds and runs a whole game of its own, and returns names and positions rather than
        // objects, so that two runs can be compared by value.
        static (List<string> Reports, List<Vector3> Positions) Run()
        {
            var reports = new List<string>();
            var balls = new List<Rigidbody>();
            using var f = new PhysicsFixture(s =>
            {
                PhysicsFixture.Wall(s, "floor", new Vector3(0, -5, 0), new Vector3(40, 1, 40));
                for (var i = 0; i < 12; i++)
                {
                    // Integer arithmetic spreads the balls without random numbers: ball 5 starts
                    // at (1.5, 2, 0) with velocity (-2, -2, 2). Starts lie at least 1.5 apart, so
                    // balls of radius 0.5 don't overlap at first.
                    var ball = PhysicsFixture.Ball(s, "ball " + i, new Vector3(i % 4 * 1.5f, i / 4 * 2f, (i * 7 % 5) * 0.5f),
                        new Vector3(3 - i % 7, -i % 3, 2 - i % 5));
                    ball.UseGravity = true;
                    ball.Object.AddComponent<ContactRecorder>().OnHit = c => reports.Add(ball.Name + ">" + c.Object.Name);
                    balls.Add(ball);
                }
            });
            f.Steps(120);
            return (reports, balls.ConvertAll(b => b.Transform.Position));
        }

        var first = Run();
        var second = Run();
        // Without this, two runs that reported nothing would pass as equal.
        Assert.NotEmpty(first.Reports);
        Assert.Equal(first.Reports, second.Reports);
        // Positions are compared exactly, with no tolerance, so the smallest drift between runs
        // fails.
        Assert.Equal(first.Positions, second.Positions);
    }

    // However often Jitter drops and remakes the contact of a resting ball, it touched once; lifted clear and
    // dropped, once more. A listener added while it rests hears of the touch at its first step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BallRestingOnAFloor_TouchesOnce_AndOnceMoreWhenDroppedAgain(bool listensFromTheStart)
    {
        Rigidbody ball = null!;
        ContactRecorder? log = null;
        using var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Wall(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = PhysicsFixture.Ball(s, "ball", new Vector3(0, 2, 0), Vector3.Zero);
            ball.UseGravity = true;
            if (listensFromTheStart) log = ball.Object.AddComponent<ContactRecorder>();
        });
        f.Steps(150);
        // Only the case that did not listen from the start adds its recorder here, when the ball
        // already lies on the floor.
        log ??= ball.Object.AddComponent<ContactRecorder>();
        f.Steps(60);
        Assert.Single(log.Collisions);
        // Putting the ball at y 3 ends the touch, so landing again counts as a new one.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        f.Steps(150);
        Assert.Equal(2, log.Collisions.Count);
    }
}
