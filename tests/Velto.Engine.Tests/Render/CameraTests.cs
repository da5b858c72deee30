/*
 * Tests how Camera turns world points into screen points and back, and which camera Main picks.
 * Points are given in the camera's own axes and taken to world space with TransformPoint, so the
 * expected results hold however the camera is turned. The expected numbers rest on the fixture's
 * screen of 1280 by 720, whose centre is (640, 360), with y growing upwards and Z holding the
 * depth in front of the camera.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Render;

namespace Velto.Engine.Tests.Render;

public class CameraTests
{
    // The camera turned (heading 90, nose down 20) so that world axes and camera axes differ.
    private static Camera MakeCamera(RenderFixture f)
    {
        var obj = f.Scene.Create("Main Camera", position: new Vector3(10, 5, -3), tag: Camera.MainCameraTag);
        obj.Transform.Rotation = MathEx.Euler(20, 90, 0);
        return obj.AddComponent<Camera>();
    }

    public static TheoryData<string, Vector3, int, int> Sides => new()
    {
        // name, offset in the camera's own axes, expected sign of (x − centre), of (y − centre)
        { "right", new Vector3(4, 0, 10), 1, 0 },
        { "left", new Vector3(-4, 0, 10), -1, 0 },
        { "above", new Vector3(0, 3, 10), 0, 1 },
        { "below", new Vector3(0, -3, 10), 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void WorldToScreenPoint_PutsPointsOnTheirSideOfTheScreen(string side, Vector3 local, int signX, int signY)
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        var world = camera.Transform.TransformPoint(local);

        var p = camera.WorldToScreenPoint(world);

        // Rounding to three decimals turns the small float error of a point on the axis into an
        // exact 0, which Math.Sign needs to report no side.
        Assert.True(Math.Sign(MathF.Round(p.X - 640f, 3)) == signX, $"{side}: x = {p.X}");
        Assert.True(Math.Sign(MathF.Round(p.Y - 360f, 3)) == signY, $"{side}: y = {p.Y}");
        // Depth is measured along the camera's forward axis, not as straight distance, so a point
        // 4 to the side still has depth 10.
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_ReportsPointsBehindWithNegativeDepth()
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);

        var p = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(4, 0, -10)));

        // X and Y are left unchecked here; it is the sign of Z that tells a caller the point lies
        // behind.
        Assert.Equal(-10f, p.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_PutsTheEdgeOfTheViewOnTheEdgeOfTheScreen()
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        // The vertical field of view is 60 degrees, so at depth 10 the view reaches 10 * tan 30,
        // about 5.77, above the axis; its half width is that times 1280 / 720, about 10.26.
        var tan = MathF.Tan(30f * MathEx.Deg2Rad);

        var top = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(0, tan * 10, 10)));
        var right = camera.WorldToViewportPoint(camera.Transform.TransformPoint(new Vector3(tan * 10 * 1280f / 720f, 0, 10)));

        Assert.Equal(720f, top.Y, 2);
        // Viewport coordinates run to 1 at the right edge, whatever the pixel width.
        Assert.Equal(1f, right.X, 4);
    }

    [Fact]
    public void ScreenPointToRay_PassesThroughThePointItCameFrom()
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        var world = camera.Transform.TransformPoint(new Vector3(3, -2, 25));
        var screen = camera.WorldToScreenPoint(world);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The screen point has lost its depth, so the nearest place on the ray is found by
        // projection. This works only if the direction has length 1.
        var along = Vector3.Dot(world - origin, direction);
        Assert.True(Vector3.Distance(origin + direction * along, world) < 1e-3f);
    }

    [Fact]
    public void Main_IsTheCameraOnTheActiveObjectTaggedMainCamera()
    {
        using var f = new RenderFixture();
        var first = MakeCamera(f);
        var second = MakeCamera(f);
        f.Step();

        Assert.Same(first, Camera.Main(f.Scene));
        // Both cameras carry the tag, and the older one wins. No step follows these changes, so
        // Main must notice them at once.
        first.Object.SetActive(false);
        Assert.Same(second, Camera.Main(f.Scene));
        second.Enabled = false;
        Assert.Null(Camera.Main(f.Scene));
    }

    [Fact]
    public void WorldToScreenPoint_UsesTheRenderTargetSizeWhenTheCameraHasOne()
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        camera.Target = new RenderTarget("minimap", 256, 128);

        var centre = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(0, 0, 7)));

        // The middle of the 256 by 128 target is expected, not that of the screen.
        Assert.Equal(new Vector2(128, 64), new Vector2(MathF.Round(centre.X, 3), MathF.Round(centre.Y, 3)));
    }

    // A camera that has projected once, then moved by itself or with what holds it: a point 10 ahead of
    // where it went shows in the middle of the screen.
    [Theory]
    [InlineData("camera moved")]
    [InlineData("holder moved")]
    [InlineData("holder turned")]
    public void WorldToScreenPoint_FollowsTheCameraAfterItOrItsHolderMoves(string move)
    {
        using var f = new RenderFixture();
        var holder = f.Scene.Create("holder", position: new Vector3(0, 0, 5));
        var camera = MakeCamera(f);
        camera.Transform.SetParent(holder.Transform, keepWorld: true);
        // The result is dropped: the call is there so that anything the camera keeps from a
        // projection is already in place before the move.
        camera.WorldToScreenPoint(Vector3.Zero);
        if (move == "camera moved") camera.Transform.Position += new Vector3(0, 4, 0);
        else if (move == "holder moved") holder.Transform.Position += new Vector3(6, 0, 0);
        else holder.Transform.EulerAngles = new Vector3(0, 45, 0);

        // The point is taken from the pose after the move, so a projection still using the old
        // pose would put it off centre.
        var p = camera.WorldToScreenPoint(camera.Transform.TransformPoint(new Vector3(0, 0, 10)));

        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }
}
