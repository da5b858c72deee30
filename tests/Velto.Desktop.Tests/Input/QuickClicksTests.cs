using System.Runtime.InteropServices;
using Raylib_cs;
using Velto.Desktop.Input;

namespace Velto.Desktop.Tests.Input;

public class QuickClicksTests
{
    // A Raylib update that strips its library would bring back the clicks lost between frames.
    [Fact]
    public void TheBundledRaylib_GivesThePlaceOfTheButtonListenersCall()
    {
        if (!OperatingSystem.IsLinux()) return;

        Assert.NotNull(QuickClicks.FindSetListener());
    }

    [Fact]
    public void TheSymbolTable_AgreesWithTheLoader_LeavesOutWhatItLacks_AndRefusesACutFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var path = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First();
        var notElf = Path.Combine(AppContext.BaseDirectory, "Velto.Desktop.dll");

        var found = ElfSymbolTable.Find(path, ["InitWindow", "EndDrawing", "NoSuchCall"]);

        Assert.Equal(["EndDrawing", "InitWindow"], found.Keys.Order());
        // Two exported calls lie as far apart in the table as where the loader put them.
        Assert.Equal(NativeLibrary.GetExport(library, "EndDrawing") - NativeLibrary.GetExport(library, "InitWindow"),
            (nint)(found["EndDrawing"] - found["InitWindow"]));
        Assert.Empty(ElfSymbolTable.Find(notElf, ["InitWindow"]));
        var cut = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(cut, File.ReadAllBytes(path)[..4096]);
            Assert.ThrowsAny<ArgumentException>(() => ElfSymbolTable.Find(cut, ["InitWindow"]));
        }
        finally
        {
            File.Delete(cut);
        }
    }
}
