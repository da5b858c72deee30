using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The pictures of the mission screen, drawn in code once per process.</summary>
public static class HudTextures
{
    private static readonly Lazy<Texture> s_aim = new(BuildAimMark);
    private static readonly Lazy<Texture> s_far = new(() => BuildTargetMark("target mark", 255, 70, 50, 150));
    private static readonly Lazy<Texture> s_near = new(() => BuildTargetMark("target in reach", 255, 230, 60, 255));
    private static readonly Lazy<Texture> s_locked = new(() => BuildTargetMark("target under the beam", 120, 255, 255, 255, thick: 5));
    private static readonly Lazy<Texture> s_flash = new(() => Solid("hit flash", 255, 255, 255, 110));
    private static readonly Lazy<Texture> s_burst = new(() => BuildRing("kill burst", 32, 13f, 2.5f, 255, 210, 90, 255, dot: false));
    private static readonly Lazy<Texture> s_sight = new(() => BuildRing("laser sight", 16, 5.5f, 1.2f, 120, 255, 140, 200, dot: true));
    private static readonly Lazy<Texture> s_lead = new(BuildLeadMark);
    private static readonly Lazy<Texture> s_leadLocked = new(() => BuildRing("lead locked", 30, 12f, 2.2f, 255, 190, 40, 255, dot: true));
    private static readonly Lazy<Texture> s_hitWide = new(() => BuildEdgeBar("hit bearing wide", 96, 14));
    private static readonly Lazy<Texture> s_hitTall = new(() => BuildEdgeBar("hit bearing tall", 14, 96));
    private static readonly Lazy<Texture> s_barBack = new(() => Solid("health bar back", 20, 20, 20, 190));
    private static readonly Lazy<Texture> s_barHigh = new(() => Solid("health bar high", 90, 255, 90, 255));
    private static readonly Lazy<Texture> s_barLow = new(() => Solid("health bar low", 255, 70, 60, 255));

    /// <summary>The aiming mark: a green ring with a gap at each quarter and a dot in the middle.</summary>
    public static Texture AimMark => s_aim.Value;

    /// <summary>Corners round an enemy craft out of the laser's reach: dim red.</summary>
    public static Texture TargetMark => s_far.Value;

    /// <summary>Corners round an enemy craft the laser can reach: bright yellow.</summary>
    public static Texture TargetInReach => s_near.Value;

    /// <summary>Thick cyan corners round the craft the laser's beam rests on and wears down this frame.</summary>
    public static Texture TargetLocked => s_locked.Value;

    /// <summary>A pale square flashed over a craft for a moment when a shot of the player's lands on it.</summary>
    public static Texture HitFlash => s_flash.Value;

    /// <summary>The ring that swells where a craft the player was fighting is destroyed.</summary>
    public static Texture KillBurst => s_burst.Value;

    /// <summary>A small ring where the ship's nose points at the laser's reach: put it on a mark to burn it.</summary>
    public static Texture LaserSight => s_sight.Value;

    /// <summary>Where to click so that a missile meets a moving craft: a small orange diamond with a dot.</summary>
    public static Texture LeadMark => s_lead.Value;

    /// <summary>The lead mark the aiming mark is on: a click goes there. A bold orange ring with a dot.</summary>
    public static Texture LeadLocked => s_leadLocked.Value;

    /// <summary>A red bar on the screen's top or bottom edge toward what just hit the ship.</summary>
    public static Texture HitBearingWide => s_hitWide.Value;

    /// <summary>The same on the left or right edge.</summary>
    public static Texture HitBearingTall => s_hitTall.Value;

    /// <summary>The pieces of the health bar under a mark: its back, and its fill above and below a third.</summary>
    public static Texture BarBack => s_barBack.Value;

    public static Texture BarHigh => s_barHigh.Value;

    public static Texture BarLow => s_barLow.Value;

    /// <summary>Whether a picture is one of the corner marks round a craft.</summary>
    public static bool IsTargetMark(Texture? t) => t == TargetMark || t == TargetInReach || t == TargetLocked;

    // Four corner brackets round an empty middle.
    private static Texture BuildTargetMark(string name, byte r, byte g, byte b, byte a, int thick = 3)
    {
        const int size = 28;
        const int arm = 8;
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

    private static Texture BuildLeadMark()
    {
        const int size = 18;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Abs(x + 0.5f - size / 2f) + MathF.Abs(y + 0.5f - size / 2f);
                if (MathF.Abs(d - 7.5f) >= 1.2f && d >= 1.6f) continue;
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 160, 40, 255);
            }
        return new Texture("lead mark", size, size, pixels);
    }

    // Bright red in the middle, fading toward both ends along its length.
    private static Texture BuildEdgeBar(string name, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var along = Math.Max(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = (width >= height ? x : y) + 0.5f;
                var fade = 1f - MathF.Abs(p / along * 2f - 1f);
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 50, 40, (byte)(255 * MathF.Min(1f, fade * 2f)));
            }
        return new Texture(name, width, height, pixels);
    }

    private static Texture Solid(string name, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        return new Texture(name, 4, 4, pixels);
    }

    private static Texture BuildRing(string name, int size, float radius, float half, byte r, byte g, byte b, byte a, bool dot)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - size / 2f, 2) + MathF.Pow(y + 0.5f - size / 2f, 2));
                if (MathF.Abs(d - radius) >= half && !(dot && d < 1.5f)) continue;
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
            }
        return new Texture(name, size, size, pixels);
    }
}
