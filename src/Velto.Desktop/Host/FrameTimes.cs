using System.Diagnostics;
using Velto.Desktop.Render3D;

namespace Velto.Desktop.Host;

/// <summary>Real frame times of a bench run: their mean and 99th percentile in milliseconds, and the bytes allocated a frame.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private long _last = Stopwatch.GetTimestamp();
    private long _firstBytes;

    public int Count { get; private set; }

    public bool Full => Count == _ms.Length;

    /// <summary>Marks the end of a frame.</summary>
    public void Lap()
    {
        var now = Stopwatch.GetTimestamp();
        if (Count == 0) _firstBytes = GC.GetAllocatedBytesForCurrentThread();
        if (Count < _ms.Length) _ms[Count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    public string Report(string label)
    {
        // Counted from the end of the first frame, which loads fonts and textures, to before the report's own sorting.
        var perFrame = Count < 2 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _firstBytes) / (Count - 1);
        var stats = FrameTimeStats.Of(_ms[..Count]);
        return $"{label}: {Count} frames, mean {stats.MeanMs:F3} ms, p99 {stats.P99Ms:F3} ms, {perFrame} bytes allocated a frame";
    }
}
