using System.Numerics;
using Velto.Engine.Physics;

namespace Velto.Engine.Tests.Physics;

public class RaycastTests
{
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
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, layerMask: mask | 1));
        Assert.Equal(expected, hit.Object.Name);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void Ray_PassesTriggersAndCollidersThatAreNotThere(string how)
    {
        using var f = TwoWalls((near, _) =>
        {
            if (how == "trigger") near.IsTrigger = true;
            if (how == "switched off") near.Enabled = false;
        });
        if (how == "destroyed") f.Scene.Find("near")!.Destroy();
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Object.Name);
    }

    [Fact]
    public void Ray_HitsAChildColliderOfABody_AndTellsTheBody()
    {
        Rigidbody ship = null!;
        using var f = new PhysicsFixture(s =>
        {
            var obj = s.Create("ship", position: new Vector3(0, 0, 30));
            ship = obj.AddComponent<Rigidbody>(r => r.UseGravity = false);
            PhysicsFixture.Wall(s, "wing", new Vector3(5, 0, 0), Vector3.One, obj).Object.Tag = "enemy";
        });
        f.Steps(1);
        Assert.True(f.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("wing", hit.Object.Name);
        Assert.Equal("enemy", hit.Object.Tag);
        Assert.Same(ship, hit.Rigidbody);
        Assert.Equal(29.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, float.PositiveInfinity)]
    [InlineData(1f, 0f, 0f, 8.5f)]
    public void Ray_ThatMeetsNothing_ReportsNoHit(float dx, float dy, float dz, float maxDistance)
    {
        using var f = TwoWalls();
        Assert.False(f.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out var hit, maxDistance));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Ray_StartingInsideACollider_HitsWhatLiesBeyond()
    {
        using var f = TwoWalls();
        Assert.True(f.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("far", hit.Object.Name);
    }

    [Fact]
    public void Ray_SeesACollider_CreatedSinceTheLastStep()
    {
        using var f = TwoWalls();
        f.Steps(1);
        PhysicsFixture.Wall(f.Scene, "new", new Vector3(5, 0, 0), Vector3.One);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("new", hit.Object.Name);
    }
}
