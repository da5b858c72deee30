using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using unsafe ButtonListener = delegate* unmanaged[Cdecl]<nint, int, int, int, void>;

namespace Velto.Desktop.Input;

/// <summary>
/// Sees every press of the left mouse button, even one let go before the next frame (a quick click, a
/// touchpad tap, a slow frame). Raylib keeps only the button's last state from each round of window events,
/// so such a press never shows; this listens to the window's button events before Raylib does, then hands
/// each on to Raylib. Raylib does not export the call that sets that listener, but its library keeps a full
/// symbol table, which gives the call's place.
/// </summary>
internal static unsafe class QuickClicks
{
    private const string SetListener = "glfwSetMouseButtonCallback";
    private const string Landmark = "InitWindow";
    private const int LeftButton = 0;
    private const int Pressed = 1;

    private static ButtonListener _raylibs;
    private static bool _pressed;

    /// <summary>Starts listening to the open window's buttons; false where the listener's call cannot be found.</summary>
    public static bool Install()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || FindSetListener() is not { } set) return false;
        _raylibs = ((delegate* unmanaged[Cdecl]<nint, ButtonListener, ButtonListener>)set)(window, &OnButton);
        return true;
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    public static bool TakePress()
    {
        var pressed = _pressed;
        _pressed = false;
        return pressed;
    }

    /// <summary>Where the listener's call lies in the loaded Raylib library; null off Linux or when its table lacks it.</summary>
    internal static nint? FindSetListener()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, Landmark, out var landmark) || dladdr(landmark, out var info) == 0) return null;
        if (Marshal.PtrToStringUTF8(info.FileName) is not { } path || !File.Exists(path)) return null;
        Dictionary<string, long> offsets;
        try
        {
            offsets = ElfSymbolTable.Find(path, [SetListener, Landmark]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Unreadable, or not laid out as its header says: the clicks go without.
            return null;
        }
        // The table must put the exported landmark where the loader did, else its other places cannot be trusted.
        if (!offsets.TryGetValue(Landmark, out var at) || info.Base + (nint)at != landmark) return null;
        return offsets.TryGetValue(SetListener, out var set) ? info.Base + (nint)set : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Pressed) _pressed = true;
        if (_raylibs is not null) _raylibs(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedFrom
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out LoadedFrom info);
}
