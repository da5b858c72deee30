using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>The particle pictures, drawn in code once per process: white shapes that the effects tint.</summary>
public static class Textures
{
    private static readonly Lazy<Texture> s_explosion = new(BuildExplosion);
    private static readonly Lazy<Texture> s_engine = new(() => Glow("engine", 32, 1.6f));
    private static readonly Lazy<Texture> s_spark = new(() => Glow("spark", 16, 3f));
    private static readonly Lazy<Texture> s_ring = new(() => Paint("ring", 128, (r, _) => MathF.Exp(-MathF.Pow((r - 0.85f) / 0.06f, 2f))));

    /// <summary>A fireball puff: bright centre, ragged edge.</summary>
    public static Texture Explosion => s_explosion.Value;

    /// <summary>A soft round glow for engine flames.</summary>
    public static Texture Engine => s_engine.Value;

    /// <summary>A small hard spark for trails.</summary>
    public static Texture Spark => s_spark.Value;

    /// <summary>A thin bright ring with soft edges: the shock wave of an explosion, seen face on.</summary>
    public static Texture Ring => s_ring.Value;

    private static Texture Glow(string name, int size, float sharpness) =>
        Paint(name, size, (r, _) => MathF.Pow(Math.Clamp(1f - r, 0f, 1f), sharpness));

    private static Texture BuildExplosion()
    {
        var random = new Random(3);
        var bumps = new float[12];
        for (var i = 0; i < bumps.Length; i++) bumps[i] = 0.75f + 0.25f * (float)random.NextDouble();
        return Paint("explosion", 64, (r, angle) =>
        {
            // The edge wanders with the angle, so the puff is not a perfect disc.
            var k = angle / (2f * MathF.PI) * bumps.Length;
            var i = (int)k % bumps.Length;
            var edge = bumps[i] + (bumps[(i + 1) % bumps.Length] - bumps[i]) * (k - MathF.Floor(k));
            return MathF.Pow(Math.Clamp(1f - r / edge, 0f, 1f), 0.8f);
        });
    }

    // White pixels whose alpha is the shape's value at (distance from centre 0..1, angle).
    private static Texture Paint(string name, int size, Func<float, float, float> alpha)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var a = alpha(MathF.Sqrt(dx * dx + dy * dy), MathF.Atan2(dy, dx) + MathF.PI);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
            }
        return new Texture(name, size, size, pixels);
    }
}
