using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>Draws the engines' glows as additive billboards over everything solid, sized and brightened by their level.</summary>
internal sealed class GlowPass(TextureCache textures)
{
    private readonly List<GlowPoints> _glows = new();

    public void Gather(Engine.Scene.Scene scene)
    {
        _glows.Clear();
        scene.FindAll(_glows);
    }

    /// <summary>Draws every visible glow with the camera's right and up axes (world frame); additive blending is on.</summary>
    public void Draw(Vector3 right, Vector3 up)
    {
        foreach (var glow in _glows)
        {
            if (!glow.IsVisible) continue;
            var m = glow.Transform.LocalToWorld;
            var scale = new Vector3(m.M11, m.M12, m.M13).Length();
            var half = glow.Size * scale * (0.4f + 0.6f * glow.Level) * 0.5f;
            var brightness = MathF.Min(glow.Level, 1.5f) / 1.5f;
            var colour = Colours.ToRaylib(glow.Colour * new Vector4(brightness, brightness, brightness, 1f));
            Rlgl.SetTexture(glow.Picture is null ? Rlgl.GetTextureIdDefault() : textures.Get(glow.Picture).Id);
            Rlgl.Begin(DrawMode.Quads);
            var r = right * half;
            var u = up * half;
            foreach (var point in glow.Points)
            {
                var p = Vector3.Transform(point, m);
                RaylibFrame.Quad(p - r + u, p - r - u, p + r - u, p + r + u, colour);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }
}
