/*
 * Checks that Screen.Capture passes its path and multiplier to CaptureHandler, and returns false
 * while no handler is set.
 */
using Velto.Engine.Platform;

namespace Velto.Engine.Tests.Platform;

public class ScreenCaptureTests
{
    [Fact]
    public void Capture_GoesToTheBackendsHandler_AndIsSkippedHeadless()
    {
        var screen = new Screen();
        Assert.False(screen.Capture("Screenshots/a.png", 8));

        var asked = new List<(string, int)>();
        screen.CaptureHandler = (path, multiplier, _) => asked.Add((path, multiplier));
        Assert.True(screen.Capture("Screenshots/a.png", 8));
        Assert.True(screen.Capture("b.png"));
        Assert.Equal([("Screenshots/a.png", 8), ("b.png", 1)], asked);
        // Tried with the handler in place, so the refusal comes from the multiplier and not from
        // running headless.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.Capture("c.png", 0));
    }
}
