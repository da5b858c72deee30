/*
 * Combines one target's send counts, receipts and server CPU time into loss figures and a printed
 * report.
 */
namespace Velto.Bench.Rooms;

/// <summary>What one run measured, and its report.</summary>
public sealed record LoadResult(string Server, BenchOptions Options, LoadRecord Record,
    int TransformsSent, int CallsSent, TimeSpan ServerCpu, TimeSpan Wall)
{
    // Each message reaches the other players of its room, or its sender again for the echo.
    public int Receivers => Server.Contains("echo") ? 1 : Options.ClientsPerRoom - 1;
    /// <summary>
    /// Assumes full rooms: 900 calls in rooms of three should give 1800 receipts.
    /// </summary>
    public int CallsExpected => CallsSent * Receivers;
    /// <summary>
    /// A duplicate receipt offsets a lost one here, so read this together with the out-of-order
    /// count.
    /// </summary>
    public int CallsLost => CallsExpected - Record.CallsReceived;

    public string Report()
    {
        var seconds = Wall.TotalSeconds;
        var inPerSecond = (TransformsSent + CallsSent) / seconds;
        // LoadRun ends Wall when sending stops but keeps receiving afterwards, so late receipts
        // count towards this rate.
        var outPerSecond = (Record.TransformsReceived + Record.CallsReceived) / seconds;
        var (tMedian, tP99) = Record.TransformLatency;
        var (cMedian, cP99) = Record.CallLatency;
        // CPU is relative to one core: 15 s used over 30 s prints 50 %, and several busy cores can
        // exceed 100 %.
        return $"""
            {Server}: {Options.Rooms} rooms × {Options.ClientsPerRoom} clients, {Options.Seconds} s
              server CPU          {ServerCpu.TotalSeconds / seconds * 100,6:F1} % of one core
              messages in / out   {inPerSecond,8:F0} /s  {outPerSecond,8:F0} /s
              poses delivered     {Record.TransformsReceived} of {TransformsSent * Receivers} ({100.0 * Record.TransformsReceived / Math.Max(1, TransformsSent * Receivers):F2} %)
              pose latency        median {tMedian:F2} ms   p99 {tP99:F2} ms
              call latency        median {cMedian:F2} ms   p99 {cP99:F2} ms
              buffered calls      {Record.CallsReceived} of {CallsExpected} arrived, {CallsLost} lost, {Record.CallsOutOfOrder} out of order
            """;
    }
}
