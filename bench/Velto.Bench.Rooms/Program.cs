using Velto.Bench.Rooms;

if (args is ["--serve", var kind])
{
    ChildServer.Serve(kind);
    return 0;
}

var options = BenchOptions.Parse(args);
var echoes = new List<LoadResult>();
var relays = new List<LoadResult>();
for (var round = 1; round <= options.Rounds; round++)
{
    echoes.Add(new LoadRun(options, echo: true).Run());
    Console.WriteLine(echoes[^1].Report());
    relays.Add(new LoadRun(options, echo: false).Run());
    Console.WriteLine(relays[^1].Report());
}

var (echoMedian, echoP99) = LoadRecord.Percentiles(echoes.SelectMany(r => r.Record.TransformSamples));
var (relayMedian, relayP99) = LoadRecord.Percentiles(relays.SelectMany(r => r.Record.TransformSamples));
Console.WriteLine($"pose latency over {options.Rounds} round(s): echo median {echoMedian:F2} ms p99 {echoP99:F2} ms, " +
    $"relay median {relayMedian:F2} ms p99 {relayP99:F2} ms");
Console.WriteLine($"relay / echo: median {relayMedian / echoMedian:F2}×, p99 {relayP99 / echoP99:F2}× (target within 1.5×)");
var lost = relays.Sum(r => r.CallsLost);
var disordered = relays.Sum(r => r.Record.CallsOutOfOrder);
Console.WriteLine(lost == 0 && disordered == 0
    ? "no reliable message lost or out of order"
    : $"RELIABLE MESSAGES LOST: {lost}, out of order: {disordered}");
return lost == 0 && disordered == 0 ? 0 : 1;
