using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>
/// Draws the beams as glowing camera-facing strips: a wide soft halo round a bright core. Their width is
/// the beam's own, held between a few pixels on the screen at each end: a beam that ends on the ship just
/// ahead of the camera stays a line rather than a wedge across the view, a far one stays visible.
/// </summary>
internal sealed class BeamPass
{
    private const float CorePixels = 3f;
    private const float HaloPixels = 9f;
    private const float ThinnestPixels = 1.2f;
    private readonly List<LineRenderer> _beams = new();

    public void Gather(Engine.Scene.Scene scene)
    {
        _beams.Clear();
        scene.FindAll(_beams);
    }

    /// <summary>
    /// Draws every visible beam; <paramref name="eye"/> and <paramref name="reach"/> are the camera's position
    /// and far distance, <paramref name="unitsPerPixel"/> how many world units a pixel spans one unit ahead.
    /// </summary>
    public void Draw(Vector3 eye, float reach, float unitsPerPixel)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (var beam in _beams)
        {
            if (!beam.IsVisible) continue;
            var start = beam.Start;
            var end = beam.End;
            // A beam "far ahead" runs millions of units: cut it where the view ends.
            var length = Vector3.Distance(start, end);
            var keep = Vector3.Distance(eye, start) + reach;
            if (length > keep) end = start + (end - start) * (keep / length);
            var c = beam.Colour;
            var halo = new Width(beam.Width * 3f, ThinnestPixels * 2f, HaloPixels, unitsPerPixel);
            var core = new Width(beam.Width, ThinnestPixels, CorePixels, unitsPerPixel);
            // Split where the beam passes the eye closest, so that the width is held there too.
            var way = end - start;
            var t = Math.Clamp(Vector3.Dot(eye - start, way) / MathF.Max(way.LengthSquared(), 1e-12f), 0f, 1f);
            var middle = start + way * t;
            var glow = c with { W = c.W * 0.3f };
            var bright = Vector4.Lerp(c, Vector4.One, 0.55f);
            Strip(start, middle, eye, halo, glow);
            Strip(middle, end, eye, halo, glow);
            Strip(start, middle, eye, core, bright);
            Strip(middle, end, eye, core, bright);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A beam's width in world units at some distance from the eye, held between two sizes on the screen.
    private readonly record struct Width(float Own, float LeastPixels, float MostPixels, float UnitsPerPixel)
    {
        public float At(float distance) =>
            Math.Clamp(Own, LeastPixels * UnitsPerPixel * distance, MostPixels * UnitsPerPixel * distance);
    }

    private static void Strip(Vector3 start, Vector3 end, Vector3 eye, Width width, Vector4 colour)
    {
        var side = Vector3.Cross(end - start, eye - start);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var a = side * (width.At(Vector3.Distance(eye, start)) * 0.5f);
        var b = side * (width.At(Vector3.Distance(eye, end)) * 0.5f);
        RaylibFrame.Quad(start - a, start + a, end + b, end - b, Colours.ToRaylib(colour));
    }
}
