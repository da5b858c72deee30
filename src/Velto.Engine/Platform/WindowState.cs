namespace Velto.Engine.Platform;

/// <summary>
/// Where and how the window stands: its windowed size and position (kept while fullscreen, so leaving
/// fullscreen brings them back), whether it fills the screen, and whether frames wait for the display.
/// </summary>
public readonly record struct WindowState(int Width, int Height, int X, int Y, bool Fullscreen, bool VSync)
{
    /// <summary>A position the window system chooses.</summary>
    public const int AnyPosition = int.MinValue;

    /// <summary>1280×720 wherever the system puts it, windowed, with vsync.</summary>
    public static WindowState Default => new(1280, 720, AnyPosition, AnyPosition, false, true);
}
