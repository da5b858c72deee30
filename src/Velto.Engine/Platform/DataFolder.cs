using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Velto.Engine.Platform;

/// <summary>
/// The persistent data folder and the whole-file access the game needs. Paths are the folder's path
/// followed directly by a name that begins with "/".
/// </summary>
public sealed partial class DataFolder : IDisposable
{
    /// <summary>The file whose lock says which copy of the game may change the folder, holding that copy's process id.</summary>
    public const string LockName = "/velto.lock";

    /// <summary>Copies of unreadable files kept beside each file: "NAME.bad", then "NAME.bad.2" up to this.</summary>
    public const int MaxBadCopies = 10;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private readonly SafeFileHandle? _lock;

    /// <summary>
    /// The folder at <paramref name="path"/>, made when missing. Temporary files that a killed write left
    /// behind are removed. Throws <see cref="DataFolderException"/> when the folder cannot be had. An
    /// <paramref name="exclusive"/> folder is locked for this process until it is disposed or ends; throws
    /// <see cref="DataFolderInUseException"/> when another process holds it.
    /// </summary>
    public DataFolder(string path, bool exclusive = false)
    {
        try
        {
            Path = System.IO.Path.GetFullPath(path).TrimEnd('/', '\\');
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"\"{path}\" is not a usable folder name.");
        }
        // Bytes that are not UTF-8 reach the game as U+FFFD: the folder it would use is another one.
        if (Path.Contains('\uFFFD')) throw new DataFolderException($"\"{Path}\" holds bytes that are not UTF-8, so the game cannot name that folder.");
        if (File.Exists(Path)) throw new DataFolderException($"\"{Path}\" is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the folder \"{Path}\" cannot be made: {e.Message}");
        }
        // Before anything is tidied: another copy's temporary files are its own.
        if (exclusive) _lock = TakeLock();
        RemoveTemporaryFiles();
    }

    /// <summary>Lets go of the folder's lock, if this folder holds it.</summary>
    public void Dispose() => _lock?.Dispose();

    /// <summary>The folder's full path, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>
    /// Where progress lives when nothing overrides it: $XDG_DATA_HOME/velto, else ~/.local/share/velto,
    /// or the platform's application-data folder on Windows and macOS. Never a relative path: throws
    /// <see cref="DataFolderException"/>, naming the variables that would give one, when there is no home.
    /// </summary>
    public static string DefaultPath(Func<string, string?> env)
    {
        var overridden = env("VELTO_DATA_DIR");
        if (!string.IsNullOrEmpty(overridden))
            return System.IO.Path.IsPathRooted(overridden)
                ? overridden
                : throw new DataFolderException($"VELTO_DATA_DIR is \"{overridden}\", not a full path; set it to one such as /home/you/velto.");
        var xdg = env("XDG_DATA_HOME");
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "velto");
        var unix = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        // "" when the home folder does not exist; a folder under it would land wherever the game was started.
        var home = Environment.GetFolderPath(unix ? Environment.SpecialFolder.UserProfile : Environment.SpecialFolder.ApplicationData);
        if (!System.IO.Path.IsPathRooted(home))
            throw new DataFolderException($"there is no home folder to keep it in (HOME is \"{env("HOME")}\"), and neither VELTO_DATA_DIR nor XDG_DATA_HOME is set to a full path.");
        return unix ? System.IO.Path.Combine(home, ".local", "share", "velto") : System.IO.Path.Combine(home, "Velto");
    }

    /// <summary>The full path of a name such as "/cc.txt".</summary>
    public string PathOf(string name) => Path + name;

    /// <summary>Whether the file of a name such as "/cc.txt" exists.</summary>
    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// Reads the file's bytes into <paramref name="buffer"/>: the count read, or -1 when the file holds more
    /// than the buffer (nothing past the buffer's length is ever read, however large the file).
    /// </summary>
    public int Read(string name, Span<byte> buffer)
    {
        using var handle = OpenForRead(PathOf(name));
        if (RandomAccess.GetLength(handle) > buffer.Length) return -1;
        var total = 0;
        while (total < buffer.Length)
        {
            var read = RandomAccess.Read(handle, buffer[total..], total);
            if (read == 0) return total;
            total += read;
        }
        // Full: the file may have grown since its length was asked.
        Span<byte> one = stackalloc byte[1];
        return RandomAccess.Read(handle, one, total) == 0 ? total : -1;
    }

    /// <summary>
    /// Replaces the file's whole content as UTF-8 without a byte-order mark. The new text goes to a
    /// temporary file in the same folder, reaches the disk, and is then renamed over the old file, so a
    /// crash or a full disk leaves either the old content or the new one, never half of it. An
    /// <paramref name="ownerOnly"/> file (a remembered login) is readable by its owner alone from the
    /// moment it is made.
    /// </summary>
    public void WriteText(string name, string text, bool ownerOnly = false) => WriteBytes(name, Utf8NoBom.GetBytes(text), ownerOnly);

    /// <summary>Replaces the file's whole content with the bytes, as <see cref="WriteText"/> does.</summary>
    public void WriteBytes(string name, ReadOnlySpan<byte> bytes, bool ownerOnly = false)
    {
        var path = PathOf(name);
        var (stream, temp) = CreateTemporary(path, ownerOnly);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            SyncFolder();
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (an unreadable file's own content) as the next free "NAME.bad" copy,
    /// never replacing an earlier one. The copy's name, or null once <see cref="MaxBadCopies"/> are kept.
    /// </summary>
    public string? KeepCopy(string name, ReadOnlySpan<byte> bytes)
    {
        for (var n = 1; n <= MaxBadCopies; n++)
        {
            var copy = BadName(name, n);
            try
            {
                using var stream = new FileStream(PathOf(copy), FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                return copy;
            }
            catch (IOException) when (File.Exists(PathOf(copy)) || Directory.Exists(PathOf(copy)))
            {
                // Taken: an earlier copy stays as it is.
            }
        }
        return null;
    }

    /// <summary>
    /// Renames the file (or a folder in its place) aside as the next free "NAME.bad" copy, never over an
    /// earlier one; once <see cref="MaxBadCopies"/> are kept a file is deleted instead (a folder is left,
    /// and an <see cref="IOException"/> says so). The copy's name, or null when the file was deleted.
    /// </summary>
    public string? MoveAside(string name)
    {
        var folder = Directory.Exists(PathOf(name));
        for (var n = 1; n <= MaxBadCopies; n++)
        {
            var copy = BadName(name, n);
            if (File.Exists(PathOf(copy)) || Directory.Exists(PathOf(copy))) continue;
            try
            {
                if (folder) Directory.Move(PathOf(name), PathOf(copy));
                else File.Move(PathOf(name), PathOf(copy), overwrite: false);
                SyncFolder();
                return copy;
            }
            catch (IOException) when (File.Exists(PathOf(copy)) || Directory.Exists(PathOf(copy)))
            {
                // Taken a moment ago: try the next number.
            }
        }
        if (folder) throw new IOException($"\"{PathOf(name)}\" is a folder and {MaxBadCopies} .bad copies are kept already");
        Delete(name);
        return null;
    }

    /// <summary>The n-th copy's name: "NAME.bad", "NAME.bad.2", …</summary>
    public static string BadName(string name, int n) =>
        n == 1 ? name + ".bad" : name + ".bad." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Deletes the file of a name; nothing happens when it is missing.</summary>
    public void Delete(string name)
    {
        File.Delete(PathOf(name));
        SyncFolder();
    }

    /// <summary>Whether a folder exists at a full path.</summary>
    public bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>Makes a folder at a full path, with its parents.</summary>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>The program's current working directory.</summary>
    public static string CurrentDirectory => Environment.CurrentDirectory;

    // A FIFO or device at a progress file's name is refused, never waited on.
    private static SafeFileHandle OpenForRead(string path) => Posix.Available
        ? Posix.OpenRegularForRead(path)
        : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

    // After a rename or a deletion the folder's own entry must reach the disk too, or a power cut may undo it.
    private void SyncFolder()
    {
        if (Posix.Available) Posix.SyncFolder(Path);
    }

    private SafeFileHandle? TakeLock()
    {
        var path = PathOf(LockName);
        try
        {
            if (!Posix.Available) return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return Posix.TryLock(path, create: true) is { } handle ? WithOurId(handle) : throw new DataFolderInUseException(Path, HolderSoon(path));
        }
        catch (UnauthorizedAccessException)
        {
            // A folder this process may not write (the game then plays on from memory) can take nothing of
            // ours that would spoil another copy's changes; a lock file already there is honoured all the same.
            return LockReadOnly(path);
        }
        catch (IOException e) when (e is not DataFolderInUseException)
        {
            throw Posix.Available ? new DataFolderException($"the folder \"{Path}\" cannot be locked: {e.Message}") : new DataFolderInUseException(Path, null);
        }
    }

    private SafeFileHandle? LockReadOnly(string path)
    {
        try
        {
            return Posix.TryLock(path, create: false) ?? throw new DataFolderInUseException(Path, HolderSoon(path));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException and not DataFolderInUseException)
        {
            throw new DataFolderException($"the folder \"{Path}\" cannot be locked: {e.Message}");
        }
    }

    private static SafeFileHandle WithOurId(SafeFileHandle handle)
    {
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, pid, 0);
        return handle;
    }

    // A copy that took the lock a moment ago writes its id right after: give it that moment.
    private static int? HolderSoon(string path)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            if (Holder(path) is { } pid) return pid;
            Thread.Sleep(5);
        }
        return null;
    }

    // The holder's process id as it wrote it; null when it cannot be told (it may be writing it right now).
    private static int? Holder(string path)
    {
        Span<byte> text = stackalloc byte[16];
        try
        {
            using var handle = OpenForRead(path);
            var length = RandomAccess.Read(handle, text, 0);
            return int.TryParse(text[..length], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Made only if nothing is at the name, a link included (so a planted link is never followed), under a name
    // nobody can guess; a clash is simply a reason to draw another name.
    private static (FileStream Stream, string Path) CreateTemporary(string path, bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        for (var attempt = 0; ; attempt++)
        {
            var temp = path + ".tmp-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            try
            {
                return (new FileStream(temp, options), temp);
            }
            catch (IOException) when (attempt < 3 && (File.Exists(temp) || Directory.Exists(temp)))
            {
            }
        }
    }

    // "NAME.tmp-" and sixteen hex digits, or "NAME.tmp" and a process id as earlier versions named them.
    [GeneratedRegex(@"\.tmp(-[0-9a-f]{16}|[0-9]+)$")]
    private static partial Regex TemporaryName();

    private void RemoveTemporaryFiles()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Path))
                if (TemporaryName().IsMatch(file)) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder fails its first read or write, where it is reported.
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
