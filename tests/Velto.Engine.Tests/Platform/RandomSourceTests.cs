/*
 * Checks the ranges and the repeatability of RandomSource by drawing many values from fixed seeds,
 * so that a run gives the same result each time.
 */
using Velto.Engine.Platform;

namespace Velto.Engine.Tests.Platform;

public class RandomSourceTests
{
    [Theory]
    [InlineData(1, 11)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    public void WholeNumbers_IncludeLowerAndExcludeUpperBound(int lo, int hi)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5000; i++) seen.Add(random.Range(lo, hi));
        // Comparing whole sets catches both a stray value and a missing one: for 1 and 11 the
        // draws must be exactly 1 to 10.
        Assert.Equal(Enumerable.Range(lo, hi - lo).ToHashSet(), seen);
    }

    [Fact]
    public void Fractions_StayWithinBothBounds_AndReachThem()
    {
        var random = new RandomSource(3);
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 200000; i++)
        {
            var v = random.Range(2f, 3f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // With 200,000 even draws over a width of 1, about 20 fall within 0.0001 of either end.
        Assert.InRange(min, 2f, 2.0001f);
        Assert.InRange(max, 2.9999f, 3f);
    }

    [Fact]
    public void PointsInsideUnitSphere_AndSeedRepeatsTheDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 1000; i++)
        {
            var p = a.InsideUnitSphere;
            Assert.True(p.Length() <= 1f);
            // Both sources must be read in lockstep, one draw each per pass, for the points to
            // match.
            Assert.Equal(p, b.InsideUnitSphere);
        }
        Assert.NotEqual(new RandomSource(1).Range(0, 1000000), new RandomSource(2).Range(0, 1000000));
    }
}
