namespace Velto.Desktop.Host;

/// <summary>Whether a screenshot can be saved at a path, asked before a run spends its frames.</summary>
public static class ScreenshotTarget
{
    /// <summary>Why a PNG cannot be written at <paramref name="path"/>, or null when it can (its folder is made if missing).</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file name.";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"\"{path}\" must end in .png: screenshots are PNG files.";
        if (Directory.Exists(full)) return $"\"{full}\" is a folder.";
        try
        {
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                // Opened for writing but left as it is: the run replaces it only at its end.
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
                return null;
            }
            var probe = Path.Combine(folder, ".velto-probe-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"\"{full}\" cannot be written: {e.Message}";
        }
    }
}
