using Raylib_cs;

namespace Velto.Desktop.Host;

/// <summary>
/// Saves a frame as PNG: draws it again into a render target of multiplier × the window size, reads it back,
/// flips it (GL targets are stored bottom-up), drops alpha and exports it. Raylib's own screenshot writes to the working
/// folder whatever the path, so it is not used.
/// </summary>
internal static class FrameCapture
{
    public static void Save(string path, int width, int height, int multiplier, Action<float> drawFrame)
    {
        var target = Raylib.LoadRenderTexture(width * multiplier, height * multiplier);
        if (!Raylib.IsRenderTextureValid(target))
            throw new IOException($"The graphics driver cannot draw a {width * multiplier}×{height * multiplier} screenshot; use a smaller multiplier.");
        try
        {
            Raylib.BeginTextureMode(target);
            drawFrame(multiplier);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            // Blending writes alpha too; a screenshot is opaque, as the window shows it.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved) throw new IOException($"Could not write the screenshot \"{path}\"; check that the folder is writable.");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
