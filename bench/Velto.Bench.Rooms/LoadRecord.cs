/*
 * Pairs the time a message was sent with its receipt and turns the differences into medians and
 * 99th percentiles. A send stores its time under client and sequence number; the receipt reads
 * that slot and appends the latency to the receiver's list. Calls are also checked for sequence
 * gaps per sender. The totals walk plain lists, so read them once the receiving threads have
 * stopped.
 */
using System.Diagnostics;

namespace Velto.Bench.Rooms;

/// <summary>
/// Send times and what arrived, for every client. Each receiver writes only its own lists, so the
/// driver threads need no locks; send times are read across threads with volatile reads.
/// </summary>
public sealed class LoadRecord
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly int _maxSeq;
    /// <summary>
    /// One row of _maxSeq slots per client: with 664 slots, client 2 and seq 5 use index 1333. A
    /// seq of _maxSeq or more would land in the next client's row.
    /// </summary>
    private readonly double[] _transformSent;
    private readonly double[] _callSent;
    private readonly List<double>[] _transformLatency;
    private readonly List<double>[] _callLatency;
    private readonly Dictionary<int, int>[] _lastCallSeq;
    private readonly int[] _callsOutOfOrder;

    public LoadRecord(int clients, int maxSeq)
    {
        _maxSeq = maxSeq;
        _transformSent = new double[clients * maxSeq];
        _callSent = new double[clients * maxSeq];
        _transformLatency = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
        _callLatency = Enumerable.Range(0, clients).Select(_ => new List<double>()).ToArray();
        _lastCallSeq = Enumerable.Range(0, clients).Select(_ => new Dictionary<int, int>()).ToArray();
        _callsOutOfOrder = new int[clients];
    }

    /// <summary>Milliseconds on the shared clock.</summary>
    public static double Now => Clock.Elapsed.TotalMilliseconds;

    public void TransformSent(int client, int seq, double now) => Volatile.Write(ref _transformSent[client * _maxSeq + seq], now);

    public void CallSent(int client, int seq, double now) => Volatile.Write(ref _callSent[client * _maxSeq + seq], now);

    public void TransformReceived(int receiver, int sender, int seq, double now) =>
        _transformLatency[receiver].Add(now - Volatile.Read(ref _transformSent[sender * _maxSeq + seq]));

    public void CallReceived(int receiver, int sender, int seq, double now)
    {
        _callLatency[receiver].Add(now - Volatile.Read(ref _callSent[sender * _maxSeq + seq]));
        var last = _lastCallSeq[receiver].GetValueOrDefault(sender, -1);
        // A sender's first call must be 0. Receiving 0, 2, 1 counts twice: 2 where 1 was due, then
        // 1 where 3 was due.
        if (seq != last + 1) _callsOutOfOrder[receiver]++;
        _lastCallSeq[receiver][sender] = seq;
    }

    public int TransformsReceived => _transformLatency.Sum(l => l.Count);
    public int CallsReceived => _callLatency.Sum(l => l.Count);
    public int CallsOutOfOrder => _callsOutOfOrder.Sum();

    public IEnumerable<double> TransformSamples => _transformLatency.SelectMany(l => l);

    public (double Median, double P99) TransformLatency => Percentiles(TransformSamples);
    public (double Median, double P99) CallLatency => Percentiles(_callLatency.SelectMany(l => l));

    public static (double Median, double P99) Percentiles(IEnumerable<double> samples)
    {
        // Ten samples give v[5] as the median, the upper of the middle two, and v[9] as p99. No
        // samples give NaN.
        var v = samples.Order().ToArray();
        return v.Length == 0 ? (double.NaN, double.NaN) : (v[v.Length / 2], v[(int)(v.Length * 0.99)]);
    }
}
