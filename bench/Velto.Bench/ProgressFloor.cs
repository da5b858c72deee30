using System.Diagnostics;
using System.Globalization;
using Velto.Engine.Platform;
using Velto.Game.progress;

namespace Velto.Bench.Progress;

/// <summary>
/// The progress files' two hot paths beside plain .NET doing the same work on the same disk: a balance read
/// (every display does one a frame) and a balance change. The read opens without blocking and asks the
/// file's type; the change adds a temporary file, its fsync, the rename and the folder's fsync. The floor
/// reads with File.ReadAllBytes and writes a temporary file, fsyncs it and renames it, with no folder fsync.
/// </summary>
internal static class ProgressFloor
{
    private const int Reads = 20000;
    private const int Writes = 200;
    private static readonly string[] Kinds = ["read", "change"];

    public static void Run(int rounds)
    {
        var root = Directory.CreateTempSubdirectory("velto-bench-progress-").FullName;
        try
        {
            var folder = new DataFolder(Path.Combine(root, "velto"));
            var files = new ProgressFiles(folder, new Log());
            var floor = Path.Combine(root, "floor");
            Directory.CreateDirectory(floor);
            Rounds.Compare("progress files", rounds, Kinds,
                new Rounds.Contender("velto", () => [Wall(Reads, () => files.ReadNumber(ProgressFiles.Cc)), Wall(Writes, () => files.Add(ProgressFiles.Cc, 1))]),
                new Rounds.Contender("floor", () => [Wall(Reads, () => FloorRead(floor)), Wall(Writes, () => FloorAdd(floor))]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Milliseconds of wall time per call: a change waits for the disk, which no processor clock counts.
    private static double Wall(int units, Action work)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < units; i++) work();
        return clock.Elapsed.TotalMilliseconds / units;
    }

    private static int FloorRead(string folder)
    {
        var path = Path.Combine(folder, "cc.txt");
        return File.Exists(path) ? int.Parse(File.ReadAllBytes(path), CultureInfo.InvariantCulture) : 0;
    }

    private static void FloorAdd(string folder)
    {
        var path = Path.Combine(folder, "cc.txt");
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes((FloorRead(folder) + 1).ToString(CultureInfo.InvariantCulture)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
