/*
 * Checks which spheres and layers ViewFrustum lets through, and the size on screen it reports for
 * a sphere. Frustum builds the common camera; the layer test makes its own to set a mask.
 */
using System.Numerics;
using Velto.Desktop.Render3D;
using Velto.Engine.Render;
using Velto.Engine.Tests.Render;

namespace Velto.Desktop.Tests.Render3D;

public class ViewFrustumTests
{
    // Camera at the origin looking along +z, 90° tall, 1280×720, far plane 1000.
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "ahead", new Vector3(0, 0, 50), 1f, true },
        { "behind", new Vector3(0, 0, -50), 1f, false },
        { "behind but reaching past the near plane", new Vector3(0, 0, -0.5f), 2f, true },
        { "past the far plane", new Vector3(0, 0, 1010), 5f, false },
        { "off the top", new Vector3(0, 60, 50), 5f, false },
        { "off the top, its edge showing", new Vector3(0, 53, 50), 5f, true },
        { "off the right", new Vector3(100, 0, 50), 5f, false },
        { "off the right, its edge showing", new Vector3(92, 0, 50), 5f, true },
    };

    /// <summary>
    /// The camera is left at its default place and direction, which the sphere positions rely on.
    /// </summary>
    private static ViewFrustum Frustum(RenderFixture f)
    {
        var camera = f.Scene.Create("cam").AddComponent<Camera>(c => { c.FieldOfView = 90f; c.Far = 1000f; });
        return new ViewFrustum(camera);
    }

    /// <summary>
    /// Spheres are measured against the slanted planes. At depth 50 the top edge lies at y = 50, so
    /// a centre at y = 60 is 10 / √2 ≈ 7.1 away, beyond its radius of 5, while y = 53 is only 2.1
    /// away. The right edge lies at x ≈ 88.9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spheres))]
    public void Sees_OnlySpheresThatReachIntoTheView(string where, Vector3 centre, float radius, bool seen)
    {
        using var f = new RenderFixture();
        Assert.True(Frustum(f).Sees(centre, radius, out _) == seen, where);
    }

    [Fact]
    public void PixelRadius_ShrinksWithDistance()
    {
        using var f = new RenderFixture();
        var view = Frustum(f);

        view.Sees(new Vector3(0, 0, 10), 1f, out var near);
        view.Sees(new Vector3(0, 0, 100), 1f, out var far);

        // 90° tall over 720 pixels: a unit at distance 10 spans 36 pixels.
        Assert.Equal(36f, near, 3);
        // Half the height, 360 pixels, covers 100 units at this distance: 360 / 100 = 3.6.
        Assert.Equal(3.6f, far, 3);
    }

    [Fact]
    public void DrawsLayer_OnlyTheLayersOfTheCamerasMask()
    {
        using var f = new RenderFixture();
        // Bit n of the mask stands for layer n, so only layer 12 is drawn.
        var camera = f.Scene.Create("map cam").AddComponent<Camera>(c => c.CullingMask = 1 << 12);
        var view = new ViewFrustum(camera);
        Assert.Equal((true, false, false), (view.DrawsLayer(12), view.DrawsLayer(0), view.DrawsLayer(11)));
        Assert.True(Frustum(f).DrawsLayer(12), "a camera draws every layer unless told otherwise");
    }
}
