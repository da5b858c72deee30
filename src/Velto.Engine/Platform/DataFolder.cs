using System.Text;

namespace Velto.Engine.Platform;

/// <summary>
/// The persistent data folder and the whole-file access the game needs. Paths are the folder's path
/// followed directly by a name that begins with "/".
/// </summary>
public sealed class DataFolder
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The folder at <paramref name="path"/>, made when missing.</summary>
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path).TrimEnd('/', '\\');
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder's full path, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>
    /// Where progress lives when nothing overrides it: $XDG_DATA_HOME/velto, else ~/.local/share/velto,
    /// or the platform's application-data folder on Windows and macOS.
    /// </summary>
    public static string DefaultPath(Func<string, string?> env)
    {
        var overridden = env("VELTO_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden)) return overridden;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = env("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(root, "velto");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velto");
    }

    /// <summary>The full path of a name such as "/cc.txt".</summary>
    public string PathOf(string name) => Path + name;

    /// <summary>Whether the file of a name such as "/cc.txt" exists.</summary>
    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The file's whole text. Small files (every progress file) are read without a stream's buffers.</summary>
    public string ReadText(string name)
    {
        const int Small = 512;
        using var handle = File.OpenHandle(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var length = (int)Math.Min(RandomAccess.GetLength(handle), Array.MaxLength);
        // Only a file larger than any progress file needs a buffer from the heap.
        var bytes = length <= Small ? stackalloc byte[Small] : new byte[length];
        var read = RandomAccess.Read(handle, bytes, 0);
        var text = bytes[..read];
        // Hand-edited files may carry a byte-order mark; it is not part of the text.
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Utf8NoBom.GetString(text);
    }

    /// <summary>
    /// Replaces the file's whole content as UTF-8 without a byte-order mark. The new text goes to a
    /// temporary file in the same folder, reaches the disk, and is then renamed over the old file, so a
    /// crash or a full disk leaves either the old content or the new one, never half of it. An
    /// <paramref name="ownerOnly"/> file (a remembered login) is readable by its owner alone from the
    /// moment it is made.
    /// </summary>
    public void WriteText(string name, string text, bool ownerOnly = false)
    {
        var path = PathOf(name);
        var temp = path + ".tmp" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            // The mode is given only to a file that is made, not to one left over.
            TryDelete(temp);
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes the file of a name; nothing happens when it is missing.</summary>
    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Whether a folder exists at a full path.</summary>
    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>Makes a folder at a full path, with its parents.</summary>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>The program's current working directory.</summary>
    public static string CurrentDirectory => Environment.CurrentDirectory;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
