using System.Runtime.InteropServices;

namespace Velto.Bench.Services;

/// <summary>
/// The number of files this process may hold open (the runtime lifts the soft limit to the hard one as it
/// starts). Every subscriber of the chat load holds a socket; past the limit .NET reports "Too many open
/// files in system", although it is this process's own limit, not the system's, that was reached.
/// </summary>
public static class OpenFileLimit
{
    private const int RlimitNofile = 7;

    // Files the process holds besides the subscribers' sockets: the runtime's own, the children's pipes.
    private const int Margin = 512;

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, ref Limit limit);

    /// <summary>Says plainly, before a single subscriber connects, when <paramref name="sockets"/> will not fit.</summary>
    public static void EnsureRoomFor(int sockets)
    {
        var limit = new Limit();
        if (!OperatingSystem.IsLinux() || getrlimit(RlimitNofile, ref limit) != 0) return;
        if (limit.Soft < (ulong)(sockets + Margin))
            throw new InvalidOperationException($"The run needs about {sockets + Margin} open files (a socket per subscriber); this " +
                $"process may open {limit.Soft} (ulimit -n, at most ulimit -Hn {limit.Hard}). Run fewer --channels or raise the limit.");
    }
}
