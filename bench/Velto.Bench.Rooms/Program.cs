using Velto.Bench.Rooms;

if (args is ["--serve", var kind])
{
    ChildServer.Serve(kind);
    return 0;
}

var options = BenchOptions.Parse(args);
if (options.Churn > 0) return new ChurnRun(options).Run() ? 0 : 1;

var ok = true;
foreach (var authenticate in options.AuthModes)
{
    var echoes = new List<LoadResult>();
    var relays = new List<LoadResult>();
    for (var round = 1; round <= options.Rounds; round++)
    {
        var (echo, rooms) = new LoadRun(options, authenticate).Run();
        echoes.Add(echo);
        relays.Add(rooms);
        Console.WriteLine(echo.Report());
        Console.WriteLine(rooms.Report());
    }
    var (echoMedian, echoP99) = LoadRecord.Percentiles(echoes.SelectMany(r => r.Record.TransformSamples));
    var (relayMedian, relayP99) = LoadRecord.Percentiles(relays.SelectMany(r => r.Record.TransformSamples));
    Console.WriteLine($"{relays[0].Server}, side by side with the echo over {options.Rounds} round(s): " +
        $"echo median {echoMedian:F2} ms p99 {echoP99:F2} ms, relay median {relayMedian:F2} ms p99 {relayP99:F2} ms");
    Console.WriteLine($"relay / echo: median {relayMedian / echoMedian:F2}×, p99 {relayP99 / echoP99:F2}× (target within 1.3×)");
    var lost = relays.Sum(r => r.CallsLost);
    var disordered = relays.Sum(r => r.Record.CallsOutOfOrder);
    Console.WriteLine(lost == 0 && disordered == 0
        ? "no reliable message lost or out of order"
        : $"RELIABLE MESSAGES LOST: {lost}, out of order: {disordered}");
    Console.WriteLine();
    ok &= lost == 0 && disordered == 0;
}
return ok ? 0 : 1;
