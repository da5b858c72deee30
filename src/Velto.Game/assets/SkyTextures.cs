using System.Numerics;
using Velto.Engine.Render;

namespace Velto.Game.assets;

/// <summary>
/// The backdrop's colours, painted once per process from noise: the nebula's (which the sky mesh takes into
/// its vertices) and the planets' surfaces, mapped round a sphere by longitude (across) and latitude (down),
/// as the sphere meshes' UVs are.
/// </summary>
public static class SkyTextures
{
    private static readonly Lazy<Texture> s_banded = new(() => BuildPlanet("gas giant", 11, BandsAt));
    private static readonly Lazy<Texture> s_rocky = new(() => BuildPlanet("rocky planet", 23, RockAt));

    /// <summary>A gas giant's bands, pale to dark, for the planet's colour to tint.</summary>
    public static Texture Banded => s_banded.Value;

    /// <summary>A rocky surface: highlands, seas and craters, for the planet's colour to tint.</summary>
    public static Texture Rocky => s_rocky.Value;

    /// <summary>The point of the unit sphere at a pixel of a picture mapped round it (longitude across, latitude down).</summary>
    public static Vector3 Direction(int x, int y, int width, int height)
    {
        var azimuth = (x + 0.5f) / width * 2f * MathF.PI;
        var polar = (y + 0.5f) / height * MathF.PI;
        return new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
    }

    private static readonly Quaternion SkyTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 80f * MathF.PI / 180f);

    /// <summary>The nebula's colour seen in a direction (unit length).</summary>
    public static Vector3 NebulaAt(Vector3 d)
    {
        // Turned so that straight ahead at a mission's start (+z) lies between clouds: a cloud behind the ship
        // would read as a haze round it.
        d = Vector3.Transform(d, SkyTurn);
        // Clouds gather along a band across the sky, as a galaxy's do.
        var band = MathF.Exp(-MathF.Pow(Vector3.Dot(d, Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f))) * 2.2f, 2f));
        var warp = new Vector3(Noise.Fractal(d * 2f, 3, 5), Noise.Fractal(d * 2f + new Vector3(7f), 3, 9), 0f) * 1.5f;
        var cloud = Noise.Fractal(d * 3f + warp, 5, 17);
        var density = MathF.Pow(Math.Clamp((cloud - 0.42f) * 2.6f, 0f, 1f), 1.7f) * (0.15f + 0.85f * band);
        var mix = Noise.Fractal(d * 1.5f + new Vector3(3f), 3, 29);
        var violet = new Vector3(0.32f, 0.12f, 0.45f);
        var teal = new Vector3(0.08f, 0.26f, 0.4f);
        var colour = Vector3.Lerp(violet, teal, Math.Clamp(mix * 2f - 0.5f, 0f, 1f)) * density * 1.2f;
        return colour + new Vector3(0.006f, 0.008f, 0.016f) * (1f + 2f * band);
    }

    private static Texture BuildPlanet(string name, int seed, Func<Vector3, int, float> shade)
    {
        const int width = 512, height = 256;
        var pixels = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var value = shade(Direction(x, y, width, height), seed);
                Write(pixels, (y * width + x) * 4, new Vector3(value));
            }
        });
        return new Texture(name, width, height, pixels);
    }

    private static float BandsAt(Vector3 d, int seed)
    {
        var turbulence = Noise.Fractal(d * 4f, 4, seed) - 0.5f;
        var latitude = d.Y + turbulence * 0.18f;
        var bands = 0.5f + 0.5f * MathF.Sin(latitude * 22f + MathF.Sin(latitude * 7f) * 2f);
        return 0.55f + 0.4f * bands + (Noise.Fractal(d * 12f, 3, seed + 3) - 0.5f) * 0.15f;
    }

    private static float RockAt(Vector3 d, int seed)
    {
        var land = Noise.Fractal(d * 2.5f, 6, seed);
        var height = land > 0.5f ? 0.75f + (land - 0.5f) * 0.8f : 0.45f + land * 0.3f;
        var crater = Noise.Value(d * 14f, seed + 7);
        if (crater > 0.78f) height -= (crater - 0.78f) * 1.2f;
        return Math.Clamp(height + (Noise.Fractal(d * 30f, 2, seed + 11) - 0.5f) * 0.12f, 0f, 1f);
    }

    private static void Write(byte[] pixels, int i, Vector3 colour)
    {
        pixels[i] = ToByte(colour.X);
        pixels[i + 1] = ToByte(colour.Y);
        pixels[i + 2] = ToByte(colour.Z);
        pixels[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
