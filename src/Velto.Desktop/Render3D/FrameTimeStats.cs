/*
 * Boils a run of frame times down to three numbers, sorting a copy so that the caller's list keeps
 * its order.
 */
namespace Velto.Desktop.Render3D;

/// <summary>Mean and 99th percentile of a run of frame times, in milliseconds.</summary>
internal readonly record struct FrameTimeStats(int Frames, double MeanMs, double P99Ms)
{
    public static FrameTimeStats Of(IReadOnlyList<double> frameMs)
    {
        if (frameMs.Count == 0) return new FrameTimeStats(0, 0, 0);
        var sorted = frameMs.Order().ToArray();
        // Nearest rank: for 150 frames, Ceiling(148.5) - 1 gives index 148, the second longest
        // time.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new FrameTimeStats(sorted.Length, sorted.Average(), p99);
    }

    public override string ToString() => $"{Frames} frames: mean {MeanMs:F2} ms, p99 {P99Ms:F2} ms ({1000 / Math.Max(MeanMs, 1e-3):F0} fps)";
}
