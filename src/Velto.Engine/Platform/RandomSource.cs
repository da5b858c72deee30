using System.Numerics;

namespace Velto.Engine.Platform;

/// <summary>
/// The game's random draws, seedable so a run can be repeated. Whole numbers exclude the upper bound;
/// fractions include both bounds.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    /// <summary>Draws that start from a seed.</summary>
    public RandomSource(int seed) => Reseed(seed);

    /// <summary>Starts the sequence of draws again from a seed.</summary>
    public void Reseed(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    /// <summary>A whole number in [lo, hi); lo itself when hi ≤ lo.</summary>
    public int Range(int lo, int hi)
    {
        if (hi <= lo) return lo;
        var span = (ulong)((long)hi - lo);
        return (int)(lo + (long)(Next() % span));
    }

    /// <summary>A fraction in [lo, hi], both bounds included.</summary>
    public float Range(float lo, float hi) => lo + (hi - lo) * Value;

    /// <summary>A fraction in [0, 1], both bounds included.</summary>
    public float Value => (Next() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A point inside the unit sphere (or on its surface).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    // SplitMix64: small, fast and the same on every machine.
    private ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
