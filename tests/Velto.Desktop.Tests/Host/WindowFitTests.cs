/*
 * Checks that WindowFit.Clamp brings a saved window size between the smallest allowed and the
 * monitor's, and changes nothing else in the saved state.
 */
using Velto.Desktop.Host;
using Velto.Engine.Platform;

namespace Velto.Desktop.Tests.Host;

public class WindowFitTests
{
    /// <summary>
    /// A monitor reported as 0 by 0 gives no upper bound, so the 20000 by 20000 row expects the
    /// first-run size instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 1920, 1080, 1920, 1080)]
    [InlineData(100000, 100000, 1280, 720, 1280, 720)]
    [InlineData(20000, 20000, 0, 0, WindowFit.FirstWidth, WindowFit.FirstHeight)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(320, 200, 1920, 1080, DesktopHost.SmallestWidth, DesktopHost.SmallestHeight)]
    [InlineData(-5, int.MinValue, 1920, 1080, DesktopHost.SmallestWidth, DesktopHost.SmallestHeight)]
    // A monitor smaller than the screens' least still gets the least.
    [InlineData(4000, 4000, 800, 600, DesktopHost.SmallestWidth, DesktopHost.SmallestHeight)]
    public void ASavedSize_IsClampedBetweenTheLeastTheScreensAllowAndTheMonitor(int width, int height, int monitorWidth, int monitorHeight, int fitWidth, int fitHeight)
    {
        var wanted = WindowState.Default with { Width = width, Height = height, X = 40, Y = 30, Fullscreen = true };
        // Compares the whole state, so a clamp that also touched the position or the fullscreen
        // flag would fail here.
        Assert.Equal(wanted with { Width = fitWidth, Height = fitHeight }, WindowFit.Clamp(wanted, monitorWidth, monitorHeight));
    }
}
