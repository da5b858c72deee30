using System.Numerics;
using Raylib_cs;
using Velto.Engine.Render;

namespace Velto.Desktop.Render3D;

/// <summary>Draws particle effects as billboards facing the camera, batched by picture and blend.</summary>
internal sealed class ParticlePass(TextureCache textures)
{
    private const float GlowShare = 0.5f;
    private readonly List<ParticleEffect> _effects = new();

    public void Gather(Engine.Scene.Scene scene)
    {
        _effects.Clear();
        scene.FindAll(_effects);
    }

    /// <summary>
    /// Draws every visible effect with the camera's right and up axes (world frame); only the additive ones
    /// (fire, flashes) when <paramref name="shiningOnly"/>, for the glow, at half strength: a fireball is already
    /// bright, and its glow added in full would wash a busy fight white.
    /// </summary>
    public void Draw(Vector3 right, Vector3 up, bool shiningOnly = false)
    {
        var blend = BlendMode.Additive;
        Raylib.BeginBlendMode(blend);
        foreach (var effect in _effects)
        {
            if (!effect.IsVisible || (shiningOnly && !effect.Settings.Additive)) continue;
            var settings = effect.Settings;
            var wanted = settings.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wanted != blend)
            {
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(blend = wanted);
            }
            Rlgl.SetTexture(settings.Texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(settings.Texture).Id);
            Rlgl.Begin(DrawMode.Quads);
            var strength = shiningOnly ? GlowShare : 1f;
            foreach (ref readonly var p in effect.Particles) Billboard(p, right, up, strength);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private static void Billboard(in Particle p, Vector3 right, Vector3 up, float strength)
    {
        var r = right * (p.Size * 0.5f);
        var u = up * (p.Size * 0.5f);
        RaylibFrame.Quad(p.Position - r + u, p.Position - r - u, p.Position + r - u, p.Position + r + u, Colours.ToRaylib(p.Colour with { W = p.Colour.W * strength }));
    }
}
