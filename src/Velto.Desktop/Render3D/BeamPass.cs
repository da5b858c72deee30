using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>Draws the beams as glowing camera-facing strips: a wide soft halo round a bright core.</summary>
internal sealed class BeamPass
{
    private readonly List<LineRenderer> _beams = new();

    public void Gather(Engine.Scene.Scene scene)
    {
        _beams.Clear();
        scene.FindAll(_beams);
    }

    /// <summary>Draws every visible beam; <paramref name="eye"/> and <paramref name="reach"/> are the camera's position and far distance.</summary>
    public void Draw(Vector3 eye, float reach)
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
            Strip(start, end, eye, beam.Width * 3f, c with { W = c.W * 0.3f });
            Strip(start, end, eye, beam.Width, Vector4.Lerp(c, Vector4.One, 0.55f));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Strip(Vector3 start, Vector3 end, Vector3 eye, float width, Vector4 colour)
    {
        var side = Vector3.Cross(end - start, eye - start);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        RaylibFrame.Quad(start - side, start + side, end + side, end - side, Colours.ToRaylib(colour));
    }
}
