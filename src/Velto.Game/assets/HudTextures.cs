using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The pictures of the mission screen, drawn in code once per process.</summary>
public static class HudTextures
{
    private static readonly Lazy<Texture> s_aim = new(BuildAimMark);

    /// <summary>The aiming mark: a green ring with a gap at each quarter and a dot in the middle.</summary>
    public static Texture AimMark => s_aim.Value;

    private static Texture BuildAimMark()
    {
        const int size = 40;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var ring = MathF.Abs(r - 16f) < 1.5f && MathF.Abs(dx) > 4f && MathF.Abs(dy) > 4f;
                var dot = r < 2.5f;
                if (!ring && !dot) continue;
                var i = (y * size + x) * 4;
                pixels[i] = 90;
                pixels[i + 1] = 255;
                pixels[i + 2] = 120;
                pixels[i + 3] = 230;
            }
        return new Texture("aim mark", size, size, pixels);
    }
}
