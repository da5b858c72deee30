using System.Diagnostics;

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
        var sorted = _ms[..Count];
        Array.Sort(sorted);
        var mean = Count == 0 ? 0 : sorted.Average();
        var p99 = Count == 0 ? 0 : sorted[Math.Min(Count - 1, (int)Math.Ceiling(Count * 0.99) - 1)];
        // Counted from the end of the first frame, which loads fonts and textures.
        var perFrame = Count < 2 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _firstBytes) / (Count - 1);
        return $"{label}: {Count} frames, mean {mean:F3} ms, p99 {p99:F3} ms, {perFrame} bytes allocated a frame";
    }
}
