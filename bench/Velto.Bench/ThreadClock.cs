using System.Runtime.InteropServices;

namespace Velto.Bench;

/// <summary>
/// The running thread's own processor time: on a machine shared with other work, the wall clock also counts
/// the moments another process held the core, which fall unevenly on the rounds.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time the thread has used so far.</summary>
    public static double Milliseconds()
    {
        if (ClockGetTime(ThreadCpuTime, out var t) != 0) throw new InvalidOperationException("The thread's processor clock cannot be read here.");
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }
}
