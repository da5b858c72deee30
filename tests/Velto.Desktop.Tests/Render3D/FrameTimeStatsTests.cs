/*
 * Checks the frame-time summary on a hundred made-up frames.
 */
using Velto.Desktop.Render3D;

namespace Velto.Desktop.Tests.Render3D;

public class FrameTimeStatsTests
{
    [Fact]
    public void P99_IsTheSlowFrameThatOnlyOneInAHundredExceeds()
    {
        // Deliberately out of order at the end; the sum is 1110, hence the mean.
        var times = Enumerable.Repeat(10.0, 98).Concat([90.0, 40.0]).ToArray();

        var stats = FrameTimeStats.Of(times);

        Assert.Equal(40.0, stats.P99Ms);
        Assert.Equal(11.1, stats.MeanMs, 6);
    }
}
