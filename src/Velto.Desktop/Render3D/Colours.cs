using System.Numerics;
using Raylib_cs;

namespace Velto.Desktop.Render3D;

/// <summary>Engine colours (r, g, b, a in 0..1) as Raylib's bytes.</summary>
internal static class Colours
{
    public static Color ToRaylib(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
