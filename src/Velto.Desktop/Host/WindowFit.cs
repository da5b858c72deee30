using Velto.Engine.Platform;

namespace Velto.Desktop.Host;

/// <summary>
/// A window size the display can hold: a saved or asked-for size is kept between the smallest the screens
/// allow and the monitor's own, so a hand-edited settings.txt never asks the window system for the impossible.
/// </summary>
public static class WindowFit
{
    /// <summary>The bound before the monitor is known (the window must exist before it can be asked): 4K.</summary>
    public const int FirstWidth = 3840, FirstHeight = 2160;

    /// <summary>The size clamped to the monitor (to the 4K bound when the monitor's size is unknown, 0).</summary>
    public static WindowState Clamp(WindowState wanted, int monitorWidth, int monitorHeight) => wanted with
    {
        Width = Math.Clamp(wanted.Width, DesktopHost.SmallestWidth, Math.Max(DesktopHost.SmallestWidth, monitorWidth > 0 ? monitorWidth : FirstWidth)),
        Height = Math.Clamp(wanted.Height, DesktopHost.SmallestHeight, Math.Max(DesktopHost.SmallestHeight, monitorHeight > 0 ? monitorHeight : FirstHeight)),
    };
}
