namespace Velto.Desktop.Host;

/// <summary>
/// How long a window run lasts and what it leaves behind: 0 frames runs until the player quits; a screenshot
/// is saved after the last frame; bench frames are timed and reported (vsync off), from the start or, with a
/// bench scene, from the first frame after that scene has loaded.
/// </summary>
public sealed record DesktopRunOptions(int Frames = 0, string? ScreenshotPath = null, int BenchFrames = 0, string? BenchScene = null);
