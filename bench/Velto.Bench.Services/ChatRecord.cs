using System.Diagnostics;

namespace Velto.Bench.Services;

/// <summary>
/// Send times and what arrived, for every subscriber. Each receiver writes only its own entries, so the
/// driver threads need no locks; send times are read across threads with volatile reads.
/// </summary>
public sealed class ChatRecord
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly int _maxSeq;
    private readonly double[] _sent;
    private readonly List<double>[] _latency;
    private readonly Dictionary<int, int>[] _lastSeq;
    private readonly int[] _outOfOrder;

    public ChatRecord(int clients, int maxSeq)
    {
        _maxSeq = maxSeq;
        _sent = new double[clients * maxSeq];
        _latency = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
        _lastSeq = Enumerable.Range(0, clients).Select(_ => new Dictionary<int, int>()).ToArray();
        _outOfOrder = new int[clients];
    }

    /// <summary>Milliseconds on the shared clock.</summary>
    public static double Now => Clock.Elapsed.TotalMilliseconds;

    public void Sent(int sender, int seq, double now) => Volatile.Write(ref _sent[sender * _maxSeq + seq], now);

    public void Received(int receiver, int sender, int seq, double now)
    {
        _latency[receiver].Add(now - Volatile.Read(ref _sent[sender * _maxSeq + seq]));
        var last = _lastSeq[receiver].GetValueOrDefault(sender, -1);
        if (seq != last + 1) _outOfOrder[receiver]++;
        _lastSeq[receiver][sender] = Math.Max(last, seq);
    }

    public long Delivered => _latency.Sum(l => (long)l.Count);
    public int OutOfOrder => _outOfOrder.Sum();

    public (double Median, double P99) Percentiles()
    {
        var all = _latency.SelectMany(l => l).Order().ToArray();
        return all.Length == 0 ? (double.NaN, double.NaN) : (all[all.Length / 2], all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]);
    }
}
