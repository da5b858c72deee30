/*
 * Tests PhysicsWorld.Raycast: which collider a ray meets, what the hit tells about it, and how
 * soon a ray sees changes made by game code. Scenes are built through PhysicsFixture, whose
 * constructor loads them without a physics step, so a test that never calls Steps casts into a
 * world that has not been stepped. Expected distances are measured to the surface of a shape, not
 * its centre: a box of size 1 at x 10 is met at 9.5 from the origin. Some tests step before
 * casting and others leave the step out on purpose, as that is what they check.
 */
using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;

namespace Velto.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The near box spans x 9 to 11 and the far one 19 to 21, so a ray along x that misses the near
    /// one finds the far one. The setUp callback changes them while the scene is being built,
    /// before its first frame.
    /// </summary>
    private static PhysicsFixture TwoWalls(Action<BoxCollider, BoxCollider>? setUp = null) => new(s =>
    {
        var near = PhysicsFixture.Wall(s, "near", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var far = PhysicsFixture.Wall(s, "far", new Vector3(20, 0, 0), new Vector3(2, 2, 2));
        setUp?.Invoke(near, far);
    });

    [Fact]
    public void Ray_HitsTheNearestCollider_WithPointNormalAndDistance()
    {
        using var f = TwoWalls();
        // The direction has length 3, yet the distance comes out as 9 world units, not 3 lengths
        // of the direction.
        Assert.True(f.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit));
        Assert.Equal("near", hit.Object.Name);
        Assert.Same(hit.Object.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(9f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Theory]
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, "near")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, PhysicsWorld.DefaultRaycastLayers, "far")]
    [InlineData(PhysicsWorld.IgnoreRaycastLayer, 1 << PhysicsWorld.IgnoreRaycastLayer, "near")]
    [InlineData(10, ~(1 << 10), "far")]
    public void Ray_SkipsLayersOutsideItsMask(int nearLayer, int mask, string expected)
    {
        using var f = TwoWalls((near, _) => near.Object.Layer = nearLayer);
        // Setting bit 0 keeps layer 0 within reach of the ray in the third row too, whose own mask
        // holds a single other bit.
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, layerMask: mask | 1));
        Assert.Equal(expected, hit.Object.Name);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("parent hidden")]
    public void Ray_PassesTriggersAndCollidersThatAreNotThere(string how)
    {
        using var f = TwoWalls((near, _) =>
        {
            if (how == "trigger") near.IsTrigger = true;
            if (how == "switched off") near.Enabled = false;
            // The group is only hidden after loading, so the wall first exists under an active
            // parent and then has to vanish with it.
            if (how == "parent hidden") near.Transform.SetParent(near.Scene!.Create("group").Transform);
        });
        // The lookup comes before the hiding, since a scene's Find passes over inactive objects.
        var nearObject = f.Scene.Find("near")!;
        if (how == "destroyed") nearObject.Destroy();
        if (how == "hidden") nearObject.SetActive(false);
        if (how == "parent hidden") nearObject.Parent!.SetActive(false);
        // One step lets the changes made after loading take effect before the ray is cast.
        f.Steps(1);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Object.Name);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(90f, 0f, -5f)]
    public void Ray_HitsAChildColliderOfAMovingBody_AndTellsTheBody(float heading, float wingX, float wingZ)
    {
        Rigidbody ship = null!;
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create("ship", position: new Vector3(0, 0, 30));
            obj.Transform.EulerAngles = new Vector3(0, heading, 0);
            ship = obj.AddComponent<Rigidbody>(r =>
            {
                r.UseGravity = false;
                r.Velocity = new Vector3(0, 0, 10);
            });
            // The wing has no body of its own and sits 5 to the ship's right, so it belongs to the
            // ship's body.
            PhysicsFixture.Wall(s, "wing", new Vector3(5, 0, 0), Vector3.One, obj).Object.Tag = "enemy";
        });
        // With heading 90 the ship's right points along -z, so the wing ends at z 32 - 5 = 27.
        f.Steps(10);
        // Ten steps at 10 units a second carried the ship 2 units on.
        var wing = new Vector3(wingX, 0, 32 + wingZ);
        Assert.True(f.Physics.Raycast(wing + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("wing", hit.Object.Name);
        Assert.Equal("enemy", hit.Object.Tag);
        // Object names the child that was hit, while Rigidbody leads to the ship that carries it.
        Assert.Same(ship, hit.Rigidbody);
        // The ray starts 10 above the wing's centre and meets its top, half a unit up.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(1f, 0f, 9.5f)]
    [InlineData(3f, 0f, 8.5f)]
    [InlineData(3f, 1f, 11.5f)]
    public void Ray_MeetsCollidersSizedAndCentredByTheirObjectsScale(float parentScale, float centerX, float expectedDistance)
    {
        using var f = new PhysicsFixture(s =>
        {
            var group = s.Create("group", position: new Vector3(10, 0, 0));
            group.Transform.LocalScale = new Vector3(parentScale);
            // The parent's scale acts on both size and centre: with scale 3 and centre 1 the box's
            // middle is at 10 + 3 = 13 and its half width 1.5, which gives 11.5.
            PhysicsFixture.Wall(s, "box", Vector3.Zero, Vector3.One, group).Center = new Vector3(centerX, 0, 0);
        });
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(90f, 0f, false)]
    [InlineData(90f, -3f, true)]
    public void ColliderCentre_TurnsWithItsObject(float heading, float rayZ, bool hits)
    {
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create("ship", position: new Vector3(10, 0, 0));
            obj.Transform.EulerAngles = new Vector3(0, heading, 0);
            obj.AddComponent<BoxCollider>(c => c.Center = new Vector3(3, 0, 0));
        });
        // The centre sits 3 to the ship's right: at x 13 facing ahead, at z -3 once turned right.
        Assert.Equal(hits, f.Physics.Raycast(new Vector3(0, 0, rayZ), Vector3.UnitX, out _));
    }

    // Each shape stands at (0, 0, 10), radius 0.5 or size 1, capsule 4 tall, under the object's scale.
    [Theory]
    [InlineData("sphere", 1f, 1f, 0f, 9.5f)]
    [InlineData("sphere", 1f, 3f, 0f, 8.5f)]
    [InlineData("box", 2f, 1f, 0f, 9f)]
    [InlineData("box", 2f, 1f, 1f, 9.5f)]
    [InlineData("capsule", 1f, 1f, 0f, 9.5f)]
    [InlineData("capsule", 1f, 1f, 1f, 8f)]
    [InlineData("capsule", 2f, 1f, 0f, 9f)]
    [InlineData("capsule", 2f, 1f, 1f, 8f)]
    public void Ray_MeetsEachShapeAtItsScaledSurface(string kind, float scaleXZ, float scaleY, float fromAbove, float expected)
    {
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create(kind, position: new Vector3(0, 0, 10));
            // A sphere grows by its largest scale: with y scaled by 3 its radius is 1.5 even along
            // z, hence 8.5. A capsule takes its radius from the x and z scale and its height from
            // y, so doubling x and z brings its side to 9 but leaves its top 2 above the centre.
            obj.Transform.LocalScale = new Vector3(scaleXZ, scaleY, scaleXZ);
            if (kind == "sphere") obj.AddComponent<SphereCollider>();
            if (kind == "box") obj.AddComponent<BoxCollider>();
            if (kind == "capsule") obj.AddComponent<CapsuleCollider>(c => c.Height = 4f);
        });
        // fromAbove serves as a switch: 0 casts along z from the origin, 1 casts down from 10
        // above the shape.
        var (origin, direction) = fromAbove > 0 ? (new Vector3(0, 10, 10), -Vector3.UnitY) : (Vector3.Zero, Vector3.UnitZ);
        Assert.True(f.Physics.Raycast(origin, direction, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
    }

    /// <summary>
    /// The first ray points up past both walls; the second is aimed at the near wall but ends at
    /// 8.5, short of its face at 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, float.PositiveInfinity)]
    [InlineData(1f, 0f, 0f, 8.5f)]
    public void Ray_ThatMeetsNothing_ReportsNoHit(float dx, float dy, float dz, float maxDistance)
    {
        using var f = TwoWalls();
        Assert.False(f.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out var hit, maxDistance));
        // After a miss the hit carries no collider, so callers must go by the returned bool before
        // using it.
        Assert.Null(hit.Collider);
    }

    /// <summary>
    /// Null stands for a wall without a body, true for a kinematic body and false for a dynamic
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(true)]
    [InlineData(false)]
    public void Ray_FindsACollider_WhereGameCodeMovedItsObject(bool? kinematic)
    {
        BoxCollider box = null!;
        using var f = new PhysicsFixture(s =>
        {
            box = PhysicsFixture.Wall(s, "box", new Vector3(10, 0, 0), Vector3.One);
            if (kinematic is { } k)
                box.Object.AddComponent<Rigidbody>(r =>
                {
                    r.IsKinematic = k;
                    r.UseGravity = false;
                });
        });
        // Long enough for a resting body to fall asleep.
        f.Steps(120);
        // The move is made through the Transform alone; the step has to carry it into the physics
        // world even for a body at rest.
        box.Transform.Position = new Vector3(0, 0, 10);
        f.Steps(1);
        // The old place must be empty as well, otherwise the collider would be found twice.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_StartingInsideACollider_HitsWhatLiesBeyond()
    {
        using var f = TwoWalls();
        // The ray starts at the near wall's centre, and the face it leaves through does not count
        // as a hit.
        Assert.True(f.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Object.Name);
    }

    [Fact]
    public void Ray_SeesColliders_MadeOrMovedSinceTheLastStep()
    {
        using var f = TwoWalls();
        f.Steps(1);
        // No step runs from here on, so the ray itself has to see the new wall and, later, its
        // move.
        var made = PhysicsFixture.Wall(f.Scene, "new", new Vector3(5, 0, 0), Vector3.One);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("new", hit.Object.Name);
        made.Transform.Position = new Vector3(3, 0, 0);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    // Each ray between steps meets the walls where the last move left them: a move of the wall's own object,
    // of its parent (a body or a plain holder), and one of an object without colliders in between.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Ray_BetweenSteps_FollowsEachMoveOfAColliderOrItsParent(bool underParent, bool parentIsBody)
    {
        SceneObject holder = null!, bystander = null!;
        BoxCollider wall = null!;
        using var f = new PhysicsFixture(s =>
        {
            holder = s.Create("holder");
            if (parentIsBody) holder.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
            wall = PhysicsFixture.Wall(s, "wall", new Vector3(10, 0, 0), Vector3.One, underParent ? holder : null);
            bystander = s.Create("bystander");
        });
        f.Steps(1);
        var moved = underParent ? holder.Transform : wall.Transform;
        // Several moves follow without a step, so bringing the colliders up to date for the first
        // ray alone is not enough.
        for (var x = 4; x <= 8; x += 2)
        {
            // Under the holder the wall keeps its local offset of 10, so the holder goes to x -
            // 10: for x 4 it moves to -6 and the wall is met at 3.5.
            moved.Position = new Vector3(x, 0, 0) - (underParent ? new Vector3(10, 0, 0) : Vector3.Zero);
            // This later move of an object without a collider must not hide the wall's move from
            // the next ray.
            bystander.Transform.Position = new Vector3(x, 5, 0);
            Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
            Assert.Equal(x - 0.5f, hit.Distance, 3);
        }
    }

    // A still ball moved and grown between rays, on its object's origin or set off from it by a centre: each
    // ray meets it where it went and as large as it grew.
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Ray_BetweenSteps_MeetsAStillBallWhereItMovedAndAsLargeAsItGrew(float centerX)
    {
        SphereCollider ball = null!;
        using var f = new PhysicsFixture(s =>
            ball = s.Create("ball", position: new Vector3(10, 0, 0)).AddComponent<SphereCollider>(c => c.Center = new Vector3(centerX, 0, 0)));
        f.Steps(1);
        for (var grow = 1; grow <= 3; grow++)
        {
            ball.Transform.Position = new Vector3(10 + grow, 0, 0);
            ball.Transform.LocalScale = new Vector3(grow);
            Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
            // Scale multiplies the centre's offset as well as the radius: grown to 2 with centre
            // 2, the ball sits at 12 + 4 and has radius 1, so it is met at 15.
            Assert.Equal(10 + grow + centerX * grow - 0.5f * grow, hit.Distance, 3);
        }
    }
}
