/*
 * Checks how a Rigidbody turns forces, torques, gravity, drag and direct changes to its velocity
 * or transform into motion, and how it comes to own colliders. Tests build a body in the
 * PhysicsFixture callback, act on it from outside, run steps of 0.02 s and compare the result with
 * a value worked out by hand. PhysicsFixture.Ball switches off gravity and angular drag, so a test
 * that needs gravity turns it on or adds a plain Rigidbody. The nested Flier instead acts from
 * within the step, through OnPhysicsStep.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Step = PhysicsFixture.StepTime;

    /// <summary>
    /// Speed gained is force / mass × step: 10 / 0.25 × 0.02 = 0.8 in the last row.
    /// </summary>
    [Theory]
    [InlineData(1f, 50000f, 1000f)]
    [InlineData(2f, 50000f, 500f)]
    [InlineData(0.25f, 10f, 0.8f)]
    public void ContinuousForce_ChangesVelocityByForceOverMassTimesStep(float mass, float force, float expectedSpeed)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "missile", Vector3.Zero, Vector3.Zero);
            body.Mass = mass;
        });
        body.AddForce(new Vector3(0, 0, force));
        f.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.Z, 3);
        // The force lasted one step only; the body keeps its speed and flies on.
        f.Steps(1);
        Assert.Equal(expectedSpeed, body.Velocity.Z, 3);
        // Two full steps of travel are expected, so the velocity is updated before the position
        // within a step. Moving first would leave the body still during step one and halve the
        // distance.
        Assert.Equal(expectedSpeed * 2 * Step, body.Transform.Position.Z, 2);
    }

    /// <summary>
    /// A force of 50 over one step gives the ball a speed of 1, so the expected velocity is the
    /// body's forward direction itself; a heading of 90 turns forward from +Z to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void RelativeForce_PushesAlongTheBodysOwnForward(float heading, float vx, float vy, float vz)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, Vector3.Zero);
            body.Transform.EulerAngles = new Vector3(0, heading, 0);
        });
        body.AddRelativeForce(new Vector3(0, 0, 50));
        f.Steps(1);
        Assert.Equal(vx, body.Velocity.X, 4);
        Assert.Equal(vy, body.Velocity.Y, 4);
        Assert.Equal(vz, body.Velocity.Z, 4);
    }

    [Fact]
    public void Impulse_ChangesVelocityAtOnce()
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s => body = PhysicsFixture.Ball(s, "b", Vector3.Zero, Vector3.Zero));
        body.Mass = 4f;
        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // No step has run, and the change is 8 / 4 = 2 with no step time in it, unlike a
        // continuous force.
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
    }

    // A unit ball of radius 0.5 has inertia 0.4 × 0.25 = 0.1 about every axis: Δω = torque / 0.1 × step.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0.2f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, 0f, -0.2f)]
    [InlineData(90f, 0f, 0f, 2f, 0.4f, 0f, 0f)]
    public void RelativeTorque_TurnsAboutTheBodysOwnAxesByInverseInertia(float heading, float tx, float ty, float tz,
        float wx, float wy, float wz)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, Vector3.Zero);
            body.Transform.EulerAngles = new Vector3(0, heading, 0);
        });
        // With a heading of 90 the body's right axis points along -Z and its forward axis along
        // +X. That is why a torque about the body's X shows up as negative world Z, and one about
        // its Z as positive world X.
        body.AddRelativeTorque(new Vector3(tx, ty, tz));
        f.Steps(1);
        var w = body.AngularVelocity;
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        Assert.Equal(wz, w.Z, 4);
    }

    /// <summary>
    /// A torque of 1 adds 0.2 rad/s each step, so ten steps turn the ball by about 0.22 rad, far
    /// beyond the dead zone in Sign. A positive turn about X therefore points forward downwards,
    /// and one about Y points it right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0, -1)]
    [InlineData(0f, 1f, 1, 0)]
    [InlineData(-1f, 0f, 0, 1)]
    public void RelativeTorqueAboutX_LowersTheNose_AboutY_TurnsRight(float tx, float ty, int rightward, int upward)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s => body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, Vector3.Zero));
        body.AddRelativeTorque(new Vector3(tx, ty, 0));
        f.Steps(10);
        var forward = body.Transform.Forward;
        Assert.Equal((rightward, upward), (Sign(forward.X), Sign(forward.Y)));
    }

    /// <summary>
    /// Values within 0.001 of zero count as zero, so rounding noise on an axis that should not move
    /// gives no sign. MathF.Sign throws on NaN, so a broken rotation fails the test instead of
    /// passing as zero.
    /// </summary>
    private static int Sign(float v) => MathF.Abs(v) < 1e-3f ? 0 : MathF.Sign(v);

    /// <summary>
    /// Ten steps of 0.02 s give a fall speed of 9.81 × 0.2 = 1.962.
    /// </summary>
    [Theory]
    [InlineData(true, -9.81f * 10 * Step)]
    [InlineData(false, 0f)]
    public void Gravity_PullsOnlyBodiesThatUseIt(bool useGravity, float expectedFallSpeed)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "glass", new Vector3(0, 100, 0), Vector3.Zero);
            body.UseGravity = useGravity;
        });
        f.Steps(10);
        Assert.Equal(expectedFallSpeed, body.Velocity.Y, 3);
        Assert.Equal(useGravity, body.Transform.Position.Y < 100f);
    }

    /// <summary>
    /// Each step multiplies the velocity by 1 - drag × step, held at zero or above. Drag 5 gives
    /// 0.9 a step, so 10 falls to 7.29 after three. Drag 100 would give a factor of -1 and throw
    /// the body into reverse if it were not held at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(5f, 10f * 0.9f * 0.9f * 0.9f)]
    [InlineData(100f, 0f)]
    public void Drag_ScalesVelocityEveryStep_NeverBelowZero(float drag, float expectedSpeed)
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "b", Vector3.Zero, new Vector3(10, 0, 0));
            body.Drag = drag;
        });
        f.Steps(3);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBody_IsNotPushedByForcesOrContacts()
    {
        Rigidbody block = null!;
        Rigidbody ball = null!;
        using var f = new PhysicsFixture(s =>
        {
            block = PhysicsFixture.Ball(s, "block", new Vector3(0, 0, 5), Vector3.Zero, radius: 1f);
            block.IsKinematic = true;
            ball = PhysicsFixture.Ball(s, "ball", Vector3.Zero, new Vector3(0, 0, 20));
        });
        // On a dynamic body of mass 1 this force would add a speed of 1000 in one step, so even a
        // brief effect would show in the exact comparisons.
        block.AddForce(new Vector3(0, 0, 50000));
        f.Steps(30);
        Assert.Equal(new Vector3(0, 0, 5), block.Transform.Position);
        Assert.Equal(Vector3.Zero, block.Velocity);
        // The block's near surface is at z 4; a ball that was not stopped would be at z 12 by now.
        Assert.True(ball.Transform.Position.Z < 4f, $"the ball went through to {ball.Transform.Position}");
    }

    [Fact]
    public void VelocitySetEveryStep_CarriesTheBodyAlongItsForwardAxis()
    {
        Rigidbody body = null!;
        Flier flier = null!;
        using var f = new PhysicsFixture(s =>
        {
            body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, Vector3.Zero);
            flier = body.Object.AddComponent<Flier>();
        });
        f.Steps(40);
        // One call for each of the 40 steps, so the fixture's opening frame of no time must not
        // call OnPhysicsStep.
        Assert.Equal(40, flier.Steps);
        Assert.True(flier.WorstSpeedError < 1e-3f, $"speed drifted by {flier.WorstSpeedError}");
        Assert.True(flier.WorstMoveError < 1e-3f, $"moved off the set velocity by {flier.WorstMoveError}");
        // The torque of 0.05 adds 0.01 rad/s each step, which turns the ship by about 0.16 rad
        // over 40 steps.
        Assert.True(body.Transform.Forward.X > 0.1f, "the ship should have turned right");
    }

    [Fact]
    public void MovingTheTransform_MovesTheBody()
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s => body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, new Vector3(0, 0, 10)));
        f.Steps(5);
        body.Transform.Position = new Vector3(100, 0, 0);
        f.Steps(1);
        // The body had reached z 1 before the move. It continues from the new place with its
        // velocity kept, so one step adds 0.2 on Z.
        Assert.Equal(new Vector3(100, 0, 10 * Step), body.Transform.Position);
        Assert.True(f.Physics.Raycast(new Vector3(100, 10, 10 * Step), -Vector3.UnitY, out var hit));
        Assert.Same(body.Object, hit.Object);
    }

    [Fact]
    public void SleepingBody_MovedIntoAWall_WakesAndTouchesIt()
    {
        Rigidbody crate = null!;
        ContactRecorder log = null!;
        using var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.Wall(s, "wall", new Vector3(0, 0, 10), new Vector3(20, 20, 1));
            crate = PhysicsFixture.Ball(s, "crate", Vector3.Zero, Vector3.Zero);
            log = crate.Object.AddComponent<ContactRecorder>();
        });
        // Long enough for a body at rest to fall asleep.
        f.Steps(120);
        // The ball now reaches from z 9.3 to z 10.3 and overlaps the wall, whose face is at 9.5.
        // At rest it has no velocity to bring it there, so the contact depends on the move waking
        // it.
        crate.Transform.Position = new Vector3(0, 0, 9.8f);
        f.Steps(5);
        Assert.Equal("wall", Assert.Single(log.Collisions).Object.Name);
    }

    [Fact]
    public void BodyRestsOnAFloor_AndFallsAgainWhenLifted()
    {
        Rigidbody crate = null!;
        using var f = new PhysicsFixture(s =>
        {
            // The floor's top is at y -0.5, so the unit crate rests with its centre at y 0, the
            // middle of the range checked after three seconds.
            PhysicsFixture.Wall(s, "floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20));
            crate = s.Create("crate", position: new Vector3(0, 0.1f, 0)).AddComponent<Rigidbody>();
            crate.Object.AddComponent<BoxCollider>();
        });
        f.Steps(150);
        Assert.InRange(crate.Transform.Position.Y, -0.05f, 0.05f);
        crate.Transform.Position = new Vector3(0, 5, 0);
        f.Steps(10);
        // In 0.2 s a free fall covers about 0.2 units, to roughly y 4.8. A crate left asleep would
        // hang at 5 and fail.
        Assert.InRange(crate.Transform.Position.Y, 0f, 4.9f);
    }

    [Fact]
    public void CopiesOfATemplate_HaveBodiesOfTheirOwn()
    {
        // The template is made outside the scene and serves as a pattern to copy; the last check
        // shows that the force on a copy leaves it alone.
        var template = new SceneObject("missile");
        template.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        template.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 2f;
            r.UseGravity = false;
        });
        using var f = new PhysicsFixture(_ => { });
        var first = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Rigidbody>()!;
        var second = f.Scene.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        first.AddForce(new Vector3(0, 0, 100));
        f.Steps(1);
        Assert.Equal(2f, second.Mass);
        // The copied mass of 2 counts here: 100 / 2 × 0.02 = 1.
        Assert.Equal(new Vector3(0, 0, 1), first.Velocity);
        Assert.Equal(Vector3.Zero, second.Velocity);
        Assert.Equal(new Vector3(10, 0, 0), second.Transform.Position);
        Assert.Equal(Vector3.Zero, template.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// The search starts at the collider's own object and goes up. The wing finds no body on itself
    /// and takes the ship's, the pod stops at the turret before it gets to the ship, and the rock
    /// has none above it.
    /// </summary>
    [Theory]
    [InlineData("ship", "ship")]
    [InlineData("wing", "ship")]
    [InlineData("pod", "turret")]
    [InlineData("rock", null)]
    public void Collider_BelongsToTheNearestRigidbodyAboveIt(string colliderName, string? ownerName)
    {
        using var f = new PhysicsFixture(s =>
        {
            var ship = s.Create("ship");
            ship.AddComponent<Rigidbody>(r => r.UseGravity = false);
            var wing = s.Create("wing", ship);
            var turret = s.Create("turret", wing);
            turret.AddComponent<Rigidbody>(r => r.UseGravity = false);
            var pod = s.Create("pod", turret);
            var rock = s.Create("rock");
            foreach (var o in new[] { ship, wing, pod, rock }) o.AddComponent<SphereCollider>();
        });
        var collider = f.Scene.Find(colliderName)!.GetComponent<Collider>()!;
        // The owner is checked before and after a physics step, since it must be known without one
        // and must not change through one.
        Assert.Equal(ownerName, collider.AttachedRigidbody?.Name);
        f.Steps(1);
        Assert.Equal(ownerName, collider.AttachedRigidbody?.Name);
    }

    [Fact]
    public void RigidbodyAddedAtRunTime_FallsAtOnce_AndLeavesNoStaticShapeBehind()
    {
        SceneObject glass = null!;
        using var f = new PhysicsFixture(s => glass = PhysicsFixture.Wall(s, "glass", new Vector3(0, 10, 0), Vector3.One).Object);
        f.Steps(2);
        glass.AddComponent<Rigidbody>();
        f.Steps(1);
        Assert.True(glass.Transform.Position.Y < 10f);
        f.Steps(49);
        // The ray ends at y 9.6. A static box left at the old place would have its top at 10.5 and
        // be hit, while the falling one has dropped about 5 units in the 50 steps.
        Assert.False(f.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _, maxDistance: 10.4f));
        Assert.True(f.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(glass, hit.Object);
    }

    [Fact]
    public void RigidbodyRemoved_LeavesItsColliderStaticWhereItStopped()
    {
        Rigidbody body = null!;
        using var f = new PhysicsFixture(s => body = PhysicsFixture.Ball(s, "ship", Vector3.Zero, new Vector3(0, 0, 10)));
        f.Steps(10);
        f.Scene.Destroy(body);
        f.Steps(10);
        // Ten steps at speed 10 brought the ball to z 2, and the ten steps after the removal must
        // add nothing. The component is destroyed but its object lives on, so the transform can
        // still be read through it.
        Assert.Equal(2f, body.Transform.Position.Z, 3);
        Assert.True(f.Physics.Raycast(new Vector3(0, 10, 2), -Vector3.UnitY, out var hit));
        Assert.Null(hit.Rigidbody);
        Assert.Same(body.Object, hit.Object);
    }

    /// <summary>Flies like the player's ship: every step a turn to the right and the velocity set along forward.</summary>
    private sealed class Flier : Behaviour
    {
        /// <summary>
        /// Null until the first step, which has no earlier position to compare with, so 40 steps
        /// give 39 comparisons.
        /// </summary>
        private Vector3? _lastPosition;
        private Vector3 _lastVelocity;

        public int Steps { get; private set; }
        public float WorstSpeedError { get; private set; }
        public float WorstMoveError { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            var body = GetComponent<Rigidbody>()!;
            var position = Transform.Position;
            if (_lastPosition is { } last)
            {
                // This reads the velocity before it is set again, so it shows what the last step
                // did to the 20 units a second set then.
                WorstSpeedError = MathF.Max(WorstSpeedError, MathF.Abs(body.Velocity.Length() - 20f));
                // The distance moved since the last call should equal the velocity set in that
                // call times the step, so a velocity applied one step late shows up as the ship
                // turns.
                WorstMoveError = MathF.Max(WorstMoveError, (position - last - _lastVelocity * Step).Length());
            }
            body.AddRelativeTorque(new Vector3(0, 0.05f, 0));
            body.Velocity = Transform.Forward * 20f;
            _lastPosition = position;
            _lastVelocity = body.Velocity;
            Steps++;
        }
    }
}
