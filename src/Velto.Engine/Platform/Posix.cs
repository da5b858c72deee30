using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velto.Engine.Platform;

/// <summary>
/// The few Linux calls .NET does not offer: opening a file without blocking on a FIFO and learning its
/// type, the fsync of a folder, and an advisory lock that the system lets go when the process dies.
/// </summary>
internal static class Posix
{
    private const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlock = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000, StatxType = 1, TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;
    private const int LockExclusive = 2, LockNonBlock = 4;
    private const int WouldBlock = 11, Invalid = 22, BadDescriptor = 9, Denied = 13, ReadOnlyFileSystem = 30, GetFlags = 1;

    // O_DIRECTORY differs between the two architectures Linux games run on.
    private static int OnlyDirectory => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    /// <summary>Whether these calls are used here; elsewhere .NET's own calls stand in.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Opens a regular file for reading; a FIFO, device, socket or folder is refused at once, never waited on.</summary>
    public static SafeFileHandle OpenRegularForRead(string path)
    {
        var handle = Open(path, ReadOnly | NonBlock | CloseOnExec, 0);
        var type = TypeOf(handle);
        if (type == Regular) return handle;
        handle.Dispose();
        throw new IOException(type == Directory ? "it is a folder, not a file" : "it is not a regular file (a FIFO, device or socket)");
    }

    /// <summary>Makes a rename in the folder reach the disk, as the fsync of a file does for its content.</summary>
    public static void SyncFolder(string path)
    {
        using var handle = Open(path, ReadOnly | OnlyDirectory | CloseOnExec, 0);
        // Some file systems cannot sync a folder and say so; their renames are as durable as they get.
        if (fsync(handle) != 0 && Marshal.GetLastPInvokeError() is var errno && errno != Invalid) throw Failure(path, errno);
    }

    /// <summary>
    /// Opens (for writing, made if missing, when <paramref name="create"/>; else for reading) and locks the
    /// file for this process alone; null when another process holds its lock. The lock lasts while the
    /// handle is open, and the system ends it with the process. A folder this process may not write
    /// (permission, a read-only file system) throws <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static SafeFileHandle? TryLock(string path, bool create)
    {
        var handle = Open(path, create ? ReadWrite | Create | CloseOnExec : ReadOnly | CloseOnExec, 0b110_100_100);
        if (flock(handle, LockExclusive | LockNonBlock) == 0) return handle;
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return errno == WouldBlock ? null : throw Failure(path, errno);
    }

    /// <summary>Points each of the standard streams 0 to 2 that is closed at /dev/null, so no file the game opens takes its number.</summary>
    public static void FillClosedStandardStreams()
    {
        for (var fd = 0; fd <= 2; fd++)
        {
            if (fcntl(fd, GetFlags) >= 0 || Marshal.GetLastPInvokeError() != BadDescriptor) continue;
            // The lowest free number is the closed one.
            if (open("/dev/null", ReadWrite, 0) is var opened and >= 0 && opened != fd) close(opened);
        }
    }

    private static SafeFileHandle Open(string path, int flags, int mode)
    {
        var fd = open(path, flags, mode);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        throw errno == 2 ? new FileNotFoundException($"Could not find file '{path}'.", path) : Failure(path, errno);
    }

    private static int TypeOf(SafeFileHandle handle)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (statx(handle, "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        // stx_mode: a 16-bit field 28 bytes into struct statx, the same on every architecture.
        return BitConverter.ToUInt16(buffer[28..30]) & TypeMask;
    }

    private static Exception Failure(string path, int errno) =>
        errno is Denied or ReadOnlyFileSystem
            ? new UnauthorizedAccessException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'")
            : new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'");

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(SafeFileHandle dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(SafeFileHandle fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle fd, int operation);
}
