/*
 * Collects timings under one lock on the list, and sorts a copy only when percentiles are asked
 * for.
 */
namespace Velto.Bench.Services;

/// <summary>Latency samples in milliseconds, gathered from many threads.</summary>
public sealed class Latencies
{
    private readonly List<double> _samples = new();

    public void Add(double ms)
    {
        lock (_samples) _samples.Add(ms);
    }

    public int Count
    {
        get { lock (_samples) return _samples.Count; }
    }

    public (double Median, double P99) Percentiles()
    {
        double[] sorted;
        lock (_samples) sorted = _samples.Order().ToArray();
        if (sorted.Length == 0) return (double.NaN, double.NaN);
        // For 150 samples the indexes are 75 and 148; an even count takes the upper middle sample.
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]);
    }
}
