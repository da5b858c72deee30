using System.Diagnostics;

namespace Velto.Server.Tests.Services;

/// <summary>A small tmpfs mounted in a temporary folder, to fill up: needs root, as the CI and this machine run.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why no disk can be mounted here, or null.</summary>
    public static string? Unavailable => Environment.UserName == "root" && OperatingSystem.IsLinux()
        ? null
        : "Mounting a small tmpfs needs root on Linux.";

    public static SmallDisk Mount(string size)
    {
        var path = Directory.CreateTempSubdirectory("velto-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path);
        return new SmallDisk(path);
    }

    /// <summary>Takes every byte left, as another program filling the disk would.</summary>
    public void Fill()
    {
        using var filler = File.OpenWrite(System.IO.Path.Combine(Path, "filler"));
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {errors}");
    }
}

/// <summary>A test that fills a small disk: skipped, saying why, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}
