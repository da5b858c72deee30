using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>
/// Draws the beams as glowing camera-facing strips: a wide soft halo round a bright core. Their width is
/// the beam's own, held between a few pixels on the screen at each end: a beam that ends on the ship just
/// ahead of the camera stays a line rather than a wedge across the view, a far one stays visible. Where a
/// beam lands, a burst of short hot streaks flickers, thrown a new way every few hundredths of a second.
/// </summary>
internal sealed class BeamPass
{
    private const float CorePixels = 3f;
    private const float HaloPixels = 9f;
    private const float ThinnestPixels = 1.2f;
    private const int Sparks = 7;
    private const float SparkPixels = 26f;
    private const float SparksPerSecond = 24f;
    private readonly List<LineRenderer> _beams = new();

    public void Gather(Engine.Scene.Scene scene)
    {
        _beams.Clear();
        scene.FindAll(_beams);
    }

    /// <summary>
    /// Draws every visible beam; <paramref name="eye"/> and <paramref name="reach"/> are the camera's position
    /// and far distance, <paramref name="unitsPerPixel"/> how many world units a pixel spans one unit ahead;
    /// the sparks where beams land are left out without <paramref name="sparks"/> (the glow's small picture).
    /// </summary>
    public void Draw(Vector3 eye, float reach, float unitsPerPixel, float seconds, bool sparks = true)
    {
        var flicker = (uint)(seconds * SparksPerSecond);
        var index = 0u;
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
            if (sparks && beam.Lands && length <= keep) DrawSparks(end, start, eye, unitsPerPixel, c, (flicker * 7919u + index++ * 104729u) | 1u);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Streaks from where the beam lands, mostly back toward the shooter, their length held on the screen.
    private static void DrawSparks(Vector3 at, Vector3 from, Vector3 eye, float unitsPerPixel, Vector4 colour, uint seed)
    {
        var scale = unitsPerPixel * Vector3.Distance(eye, at);
        var back = Vector3.Normalize(from - at);
        var width = new Width(0f, ThinnestPixels, ThinnestPixels * 1.5f, unitsPerPixel);
        var hot = Vector4.Lerp(colour, new Vector4(1f, 0.95f, 0.8f, 1f), 0.7f);
        for (var i = 0; i < Sparks; i++)
        {
            var d = new Vector3(Next(ref seed) - 0.5f, Next(ref seed) - 0.5f, Next(ref seed) - 0.5f) * 2f + back * 0.8f;
            if (d.LengthSquared() < 1e-4f) continue;
            var length = SparkPixels * scale * (0.35f + 0.65f * Next(ref seed));
            Strip(at, at + Vector3.Normalize(d) * length, eye, width, hot);
        }
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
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
