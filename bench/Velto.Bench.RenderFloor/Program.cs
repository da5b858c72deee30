using Velto.Bench.RenderFloor;

// Usage: Velto.Bench.RenderFloor [floor|batched|velto|all] [frames] [rounds] [screenshot-folder]
//        Velto.Bench.RenderFloor look FILE.png EYE_X,Y,Z TARGET_X,Y,Z   (a screenshot from another viewpoint)
// "all" runs the plain floor, the batched floor and Velto in turn for each round, so a busy machine
// slows them alike.
if (args is ["look", var file, var eye, var target])
{
    FloorRun.Look(file, FloorRun.ParseVector(eye), FloorRun.ParseVector(target));
    return;
}
var mode = args.Length > 0 ? args[0] : "all";
var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
var rounds = args.Length > 2 ? int.Parse(args[2]) : 3;
var shots = args.Length > 3 ? args[3] : null;

for (var round = 1; round <= rounds; round++)
{
    FloorRun.Stats? floor = null, batched = null, velto = null;
    if (mode is "floor" or "all") floor = FloorRun.Floor(frames, shots, batched: false);
    if (mode is "batched" or "all") batched = FloorRun.Floor(frames, shots, batched: true);
    if (mode is "velto" or "all") velto = FloorRun.Velto(frames, shots);
    if (floor is { } f) Console.WriteLine($"round {round} floor, a DrawMesh each:   {f}");
    if (batched is { } g) Console.WriteLine($"round {round} floor, instanced:       {g}");
    if (velto is { } v) Console.WriteLine($"round {round} velto rendertest:       {v}");
    if (velto is { } b)
    {
        if (floor is { } a) Console.WriteLine($"round {round} velto / plain floor:     mean {b.MeanMs / a.MeanMs:F2}×, p99 {b.P99Ms / a.P99Ms:F2}×");
        if (batched is { } c) Console.WriteLine($"round {round} velto / instanced floor: mean {b.MeanMs / c.MeanMs:F2}×, p99 {b.P99Ms / c.P99Ms:F2}×");
    }
}
