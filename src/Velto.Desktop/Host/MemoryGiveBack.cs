using System.Runtime.InteropServices;

namespace Velto.Desktop.Host;

/// <summary>
/// Gives memory a large piece of work used back to the system: the managed heap's pages, and on Linux the
/// C heap's free pages, where the graphics library's picture read-backs were kept for later.
/// </summary>
internal static class MemoryGiveBack
{
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (musl) keeps its pages; nothing is lost but memory.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
