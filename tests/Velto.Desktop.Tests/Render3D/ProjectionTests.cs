/*
 * Holds the engine's camera mathematics and what Raylib draws to the same picture. RaylibFrame
 * converts points, cameras, model matrices and triangle orders for Raylib; RaylibScreen sends a
 * world point through that conversion and back into the game's screen coordinates. The tests
 * compare the two sides, so a sign or axis changed in one conversion alone shows up as a mismatch.
 */
using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Render3D;
using Velto.Engine.Maths;
using Velto.Engine.Tests.Render;
using Camera = Velto.Engine.Render.Camera;

namespace Velto.Desktop.Tests.Render3D;

/// <summary>The engine's projection against Raylib's own, through the mirror the drawing uses.</summary>
public class ProjectionTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Off the origin and turned about all three axes, so that a wrong sign or a swapped axis
    /// cannot hide behind a zero.
    /// </summary>
    private static Camera MakeCamera(RenderFixture f)
    {
        var obj = f.Scene.Create("Main Camera", position: new Vector3(-40, 12, 75), tag: Camera.MainCameraTag);
        obj.Transform.Rotation = MathEx.Euler(25, 230, 10);
        return obj.AddComponent<Camera>(c => c.FieldOfView = 55f);
    }

    /// <summary>
    /// Both the point and the camera must pass through RaylibFrame; converting only one would put
    /// them in different spaces.
    /// </summary>
    private static Vector2 RaylibScreen(Camera camera, Vector3 world)
    {
        var t = camera.Transform;
        var p = Raylib.GetWorldToScreenEx(RaylibFrame.Point(world), RaylibFrame.Camera(t.Position, t.Rotation, camera.FieldOfView), Width, Height);
        // Raylib counts y down from the top; the game counts it up from the bottom.
        return new Vector2(p.X, Height - p.Y);
    }

    /// <summary>
    /// Offsets in the camera's own frame, with x to the right, y up and z ahead. The point behind
    /// the camera is included because the two projections must agree there too.
    /// </summary>
    public static TheoryData<string, Vector3> Points => new()
    {
        { "right", new Vector3(6, 0, 20) },
        { "left", new Vector3(-6, 0, 20) },
        { "above", new Vector3(0, 5, 20) },
        { "below", new Vector3(0, -5, 20) },
        { "corner", new Vector3(9, -4, 15) },
        { "far off-centre", new Vector3(-300, 120, 2000) },
        { "behind", new Vector3(3, 2, -12) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_AgreesWithRaylib(string where, Vector3 local)
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        var world = camera.Transform.TransformPoint(local);

        var engine = camera.WorldToScreenPoint(world);
        var raylib = RaylibScreen(camera, world);

        // The tolerance is a twentieth of a pixel, which leaves room only for float rounding.
        Assert.True(Vector2.Distance(new Vector2(engine.X, engine.Y), raylib) < 0.05f, $"{where}: engine {engine}, Raylib {raylib}");
    }

    /// <summary>
    /// Fixes left and right outright; the comparison with the engine alone would still pass if both
    /// sides were mirrored.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(-6f, false)]
    public void APointToTheCamerasRight_IsDrawnOnTheRightHalf(float x, bool right)
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);

        var drawn = RaylibScreen(camera, camera.Transform.TransformPoint(new Vector3(x, 0, 20)));

        Assert.Equal(right, drawn.X > Width / 2f);
    }

    [Fact]
    public void ModelMatrix_PlacesMeshPointsWhereTheTransformSays()
    {
        using var f = new RenderFixture();
        var parent = f.Scene.Create("parent", position: new Vector3(5, -2, 9));
        parent.Transform.Rotation = MathEx.Euler(10, 70, -20);
        // The parent's scale and rotation reach the child, so the matrix is tested on a whole
        // hierarchy and not just on local values.
        parent.Transform.LocalScale = new Vector3(2f);
        var ship = f.Scene.Create("ship", parent, new Vector3(1, 2, 3));
        ship.Transform.LocalRotation = MathEx.Euler(0, -35, 45);
        var local = new Vector3(0.5f, -1f, 2f);

        var model = RaylibFrame.Model(ship.Transform.LocalToWorld);
        // Vector3.Transform treats the point as a row vector, while the model matrix is laid out
        // the other way for Raylib, hence the transpose.
        var drawn = Vector3.Transform(local, Matrix4x4.Transpose(model));

        Assert.True(Vector3.Distance(drawn, RaylibFrame.Point(ship.Transform.TransformPoint(local))) < 1e-4f);
    }

    // A triangle whose front faces the camera must come out counter-clockwise on Raylib's screen
    // (y up), which is what OpenGL draws; one facing away must come out clockwise and be culled.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TriangleOrder_KeepsFrontsTowardTheCameraDrawn(bool turnedAway, bool drawn)
    {
        using var f = new RenderFixture();
        var camera = MakeCamera(f);
        var t = camera.Transform;
        // Corners in the camera's frame, 10 ahead; (b − a) × (c − a) points back at the camera.
        Vector3[] corners = [new(0, 1, 10), new(-1, -1, 10), new(1, -1, 10)];
        // With z pointing ahead, the order 0, 1, 2 gives a cross product with z = 4, away from the
        // camera; the reverse order gives -4, toward it.
        int[] triangle = turnedAway ? [0, 1, 2] : [2, 1, 0];
        var front = Vector3.Cross(corners[triangle[1]] - corners[triangle[0]], corners[triangle[2]] - corners[triangle[0]]);
        // Checks the test's own data before the conversion is judged.
        Assert.Equal(turnedAway, front.Z > 0);

        var order = new ushort[3];
        RaylibFrame.Triangles(triangle, order);
        var s = order.Select(i => RaylibScreen(camera, t.TransformPoint(corners[i]))).ToArray();
        // Twice the signed area of the projected triangle: positive means counter-clockwise, as
        // RaylibScreen has y pointing up.
        var area = (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[1].Y - s[0].Y) * (s[2].X - s[0].X);

        Assert.Equal(drawn, area > 0);
    }
}
