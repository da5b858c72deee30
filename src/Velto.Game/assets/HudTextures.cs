using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The pictures of the mission screen, drawn in code once per process.</summary>
public static class HudTextures
{
    private static readonly Lazy<Texture> s_aim = new(BuildAimMark);
    private static readonly Lazy<Texture> s_far = new(() => BuildTargetMark("target mark", 255, 70, 50, 150));
    private static readonly Lazy<Texture> s_near = new(() => BuildTargetMark("target in reach", 255, 230, 60, 255));

    /// <summary>The aiming mark: a green ring with a gap at each quarter and a dot in the middle.</summary>
    public static Texture AimMark => s_aim.Value;

    /// <summary>Corners round an enemy craft out of the laser's reach: dim red.</summary>
    public static Texture TargetMark => s_far.Value;

    /// <summary>Corners round an enemy craft the laser can reach: bright yellow.</summary>
    public static Texture TargetInReach => s_near.Value;

    // Four corner brackets, three pixels thick, round an empty middle.
    private static Texture BuildTargetMark(string name, byte r, byte g, byte b, byte a)
    {
        const int size = 28;
        const int arm = 8;
        const int thick = 3;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var ex = Math.Min(x, size - 1 - x);
                var ey = Math.Min(y, size - 1 - y);
                if (!(ex < thick && ey < arm || ey < thick && ex < arm)) continue;
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
            }
        return new Texture(name, size, size, pixels);
    }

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
