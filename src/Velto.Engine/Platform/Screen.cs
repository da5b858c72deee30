namespace Velto.Engine.Platform;

/// <summary>The window's size in pixels, the cursor lock and screen capture; the host keeps it current.</summary>
public sealed class Screen
{
    /// <summary>The window's width in pixels.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>The window's height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>The window as it stands; the host keeps it current (headless it stays as asked).</summary>
    public WindowState Window { get; set; } = WindowState.Default;

    /// <summary>A change of window the game asks for (the player's settings); the host applies it and clears it.</summary>
    public WindowState? RequestedWindow { get; set; }

    /// <summary>On the desktop this keeps the cursor inside the window, still visible.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>
    /// What saves a capture: the desktop backend renders the frame at the multiplier into a PNG file, then
    /// calls the last argument (if any) on the main thread with whether the file was written. Null headless,
    /// where captures are logged and skipped.
    /// </summary>
    public Action<string, int, Action<bool>?>? CaptureHandler { get; set; }

    /// <summary>
    /// Saves this frame, drawn at <paramref name="multiplier"/> × the window size, as a PNG at
    /// <paramref name="path"/> once the frame is drawn; <paramref name="saved"/> hears, a few frames later on the
    /// main thread, whether it was written. Returns false when nothing can capture (headless).
    /// </summary>
    public bool Capture(string path, int multiplier = 1, Action<bool>? saved = null)
    {
        if (multiplier < 1) throw new ArgumentOutOfRangeException(nameof(multiplier), "A capture multiplier is 1 or more.");
        if (CaptureHandler is null) return false;
        CaptureHandler(path, multiplier, saved);
        return true;
    }
}
