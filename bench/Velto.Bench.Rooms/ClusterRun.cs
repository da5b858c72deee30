/*
 * Measures one rooms server process and a cluster under the same load and prints how their pose
 * latencies compare. Every round gives each side its own LoadRun, so the two never run at the same
 * moment. The results gather per side, and the closing figures are taken over all rounds together.
 * Latency is only reported: the returned verdict rests on reliable calls alone, none lost and none
 * out of order on either side.
 */
namespace Velto.Bench.Rooms;

/// <summary>
/// The rooms relay over a cluster of nodes beside the one-process rooms server, in alternating runs (each
/// side first in turn), so a busy spell of the shared machine falls on both.
/// </summary>
public static class ClusterRun
{
    public static bool Run(BenchOptions options)
    {
        if (BenchCluster.Unavailable is { } why)
        {
            Console.WriteLine(why);
            return false;
        }
        LoadTarget[] sides = [LoadTarget.Rooms, LoadTarget.ClusterRooms(options.Cluster)];
        var results = sides.ToDictionary(s => s, _ => new List<LoadResult>());
        // Even rounds run one process first, odd rounds the cluster first.
        for (var round = 0; round < options.Rounds; round++)
            foreach (var side in round % 2 == 0 ? sides : [sides[1], sides[0]])
            {
                var result = new LoadRun(options, [side]).Run()[0];
                Console.WriteLine(result.Report());
                results[side].Add(result);
            }
        foreach (var side in sides)
            Console.WriteLine($"{side.Name}: pose p99 per run " + string.Join(", ", results[side].Select(r => $"{r.Record.TransformLatency.P99:F2} ms")));
        // The samples of all rounds are pooled before the percentiles are taken, since p99 values
        // of separate runs can't be averaged into a p99 of the whole.
        var (oneMedian, oneP99) = LoadRecord.Percentiles(results[sides[0]].SelectMany(r => r.Record.TransformSamples));
        var (manyMedian, manyP99) = LoadRecord.Percentiles(results[sides[1]].SelectMany(r => r.Record.TransformSamples));
        Console.WriteLine($"over {options.Rounds} round(s) of {options.Clients} clients: one process median {oneMedian:F2} ms p99 {oneP99:F2} ms, " +
            $"{options.Cluster} nodes median {manyMedian:F2} ms p99 {manyP99:F2} ms, cluster / one process: median {manyMedian / oneMedian:F2}×, p99 {manyP99 / oneP99:F2}×");
        var lost = results.Values.SelectMany(r => r).Sum(r => r.CallsLost);
        var disordered = results.Values.SelectMany(r => r).Sum(r => r.Record.CallsOutOfOrder);
        Console.WriteLine(lost == 0 && disordered == 0 ? "no reliable message lost or out of order" : $"RELIABLE MESSAGES LOST: {lost}, out of order: {disordered}");
        return lost == 0 && disordered == 0;
    }
}
