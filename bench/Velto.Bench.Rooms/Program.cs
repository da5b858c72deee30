/*
 * Measures a rooms server beside plain echo floors, or acts as one of the servers itself. Two
 * argument shapes that begin with --serve turn the process into a server; otherwise the options
 * pick a churn run, a cluster run or the comparison. The comparison loads the targets of each
 * authentication mode for several rounds, pools the samples of those rounds and prints latency
 * ratios. Its exit code is 0 only when no reliable message was lost or out of order; a ratio
 * beyond the printed target does not change it.
 */
using Velto.Bench;
using Velto.Bench.Rooms;

if (args is ["--serve", "node", var connection, var key, var membership])
{
    BenchCluster.Serve(connection, key, membership);
    return 0;
}
if (args is ["--serve", var kind])
{
    ChildServer.Serve(kind);
    return 0;
}

var options = BenchOptions.Parse(args);
if (options.Churn > 0) return new ChurnRun(options).Run() ? 0 : 1;
if (options.Cluster > 0) return ClusterRun.Run(options) ? 0 : 1;

var ok = true;
foreach (var authenticate in options.AuthModes)
{
    // The authenticated rooms server is measured against the bare floor and a floor sealed as it is; beside a
    // hello flood, the flooded server against the same server unflooded.
    LoadTarget[] targets = options.HelloFlood > 0 ? [LoadTarget.Rooms, LoadTarget.FloodedRooms(options.HelloFlood)]
        : authenticate ? [LoadTarget.BareEcho, LoadTarget.SealedEcho, LoadTarget.Rooms]
        : [LoadTarget.BareEcho, LoadTarget.OpenRooms];
    var results = new List<IReadOnlyList<LoadResult>>();
    for (var round = 1; round <= options.Rounds; round++)
    {
        results.Add(new LoadRun(options, targets).Run());
        foreach (var r in results[^1]) Console.WriteLine(r.Report());
    }
    // The server under test stands last in each target list, so r[^1] picks it and the loop below
    // takes the targets before it as floors.
    var rooms = results.Select(r => r[^1]).ToList();
    var (relayMedian, relayP99) = LoadRecord.Percentiles(rooms.SelectMany(r => r.Record.TransformSamples));
    for (var floor = 0; floor < targets.Length - 1; floor++)
    {
        var (echoMedian, echoP99) = LoadRecord.Percentiles(results.SelectMany(r => r[floor].Record.TransformSamples));
        Console.WriteLine($"{targets[^1].Name} beside the {targets[floor].Name} over {options.Rounds} round(s): " +
            $"floor median {echoMedian:F2} ms p99 {echoP99:F2} ms, rooms median {relayMedian:F2} ms p99 {relayP99:F2} ms, " +
            $"rooms / floor: median {relayMedian / echoMedian:F2}×, p99 {relayP99 / echoP99:F2}× (target within 1.3×)");
    }
    var lost = rooms.Sum(r => r.CallsLost);
    var disordered = rooms.Sum(r => r.Record.CallsOutOfOrder);
    Console.WriteLine(lost == 0 && disordered == 0
        ? "no reliable message lost or out of order"
        : $"RELIABLE MESSAGES LOST: {lost}, out of order: {disordered}");
    Console.WriteLine();
    ok &= lost == 0 && disordered == 0;
}
return ok ? 0 : 1;
