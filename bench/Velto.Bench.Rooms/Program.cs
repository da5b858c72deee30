using Velto.Bench.Rooms;

if (args is ["--serve", var kind])
{
    ChildServer.Serve(kind);
    return 0;
}

var options = BenchOptions.Parse(args);
var echo = new LoadRun(options, echo: true).Run();
Console.WriteLine(echo.Report());
var rooms = new LoadRun(options, echo: false).Run();
Console.WriteLine(rooms.Report());

var (echoMedian, echoP99) = echo.Record.TransformLatency;
var (roomsMedian, roomsP99) = rooms.Record.TransformLatency;
Console.WriteLine($"relay / echo latency: median {roomsMedian / echoMedian:F2}×, p99 {roomsP99 / echoP99:F2}× (target within 1.5×)");
Console.WriteLine(rooms.CallsLost == 0 && rooms.Record.CallsOutOfOrder == 0
    ? "no reliable message lost or out of order"
    : $"RELIABLE MESSAGES LOST: {rooms.CallsLost}, out of order: {rooms.Record.CallsOutOfOrder}");
return rooms.CallsLost == 0 && rooms.Record.CallsOutOfOrder == 0 ? 0 : 1;
