using System.Numerics;

namespace Velto.Online.Protocol;

/// <summary>
/// A unit rotation in 32 bits: which component is largest (2 bits) and the other three in 10 bits
/// each. The largest one is rebuilt from the unit length, so the error stays below a thousandth.
/// </summary>
public static class RotationPacking
{
    private const float Range = 0.70710678f; // No component but the largest can exceed 1/√2.
    private const int Bits = 10;
    private const int Steps = (1 << Bits) - 1;

    public static uint Pack(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        // q and -q are one rotation: make the dropped component positive.
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            var unit = (c[i] * sign / Range + 1f) * 0.5f;
            packed = (packed << Bits) | (uint)MathF.Round(Math.Clamp(unit, 0f, 1f) * Steps);
        }
        return packed;
    }

    public static Quaternion Unpack(uint packed)
    {
        var largest = (int)(packed >> (3 * Bits));
        Span<float> c = stackalloc float[4];
        var sumSquares = 0f;
        for (var i = 3; i >= 0; i--)
        {
            if (i == largest) continue;
            var unit = (packed & Steps) / (float)Steps;
            packed >>= Bits;
            c[i] = (unit * 2f - 1f) * Range;
            sumSquares += c[i] * c[i];
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sumSquares));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
