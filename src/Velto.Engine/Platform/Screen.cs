namespace Velto.Engine.Platform;

/// <summary>The window's size in pixels and the cursor lock; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>On the desktop this keeps the cursor inside the window, still visible.</summary>
    public bool CursorLocked { get; set; }
}
