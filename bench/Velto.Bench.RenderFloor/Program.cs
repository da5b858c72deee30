using Velto.Bench.RenderFloor;

// Usage: Velto.Bench.RenderFloor [floor|batched|lit|velto|all] [frames] [rounds] [screenshot-folder]
//        Velto.Bench.RenderFloor look FILE.png EYE_X,Y,Z TARGET_X,Y,Z   (a screenshot from another viewpoint)
// "all" runs the plain, batched and lit floors and Velto in turn for each round, so a busy machine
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
    FloorRun.Stats? floor = null, batched = null, lit = null, velto = null;
    if (mode is "floor" or "all") floor = FloorRun.Floor(frames, shots, FloorRun.Kind.Plain);
    if (mode is "batched" or "all") batched = FloorRun.Floor(frames, shots, FloorRun.Kind.Batched);
    if (mode is "lit" or "all") lit = FloorRun.Floor(frames, shots, FloorRun.Kind.Lit);
    if (mode is "velto" or "all") velto = FloorRun.Velto(frames, shots);
    if (floor is { } f) Console.WriteLine($"round {round} floor, a DrawMesh each:   {f}");
    if (batched is { } g) Console.WriteLine($"round {round} floor, instanced:       {g}");
    if (lit is { } h) Console.WriteLine($"round {round} floor, lit and culled:  {h}");
    if (velto is { } v) Console.WriteLine($"round {round} velto rendertest:       {v}");
    if (velto is { } b)
    {
        if (floor is { } a) Console.WriteLine($"round {round} velto / plain floor:     mean {b.MeanMs / a.MeanMs:F2}×, p99 {b.P99Ms / a.P99Ms:F2}×");
        if (batched is { } c) Console.WriteLine($"round {round} velto / instanced floor: mean {b.MeanMs / c.MeanMs:F2}×, p99 {b.P99Ms / c.P99Ms:F2}×");
        if (lit is { } d) Console.WriteLine($"round {round} velto / lit floor:       mean {b.MeanMs / d.MeanMs:F2}×, p99 {b.P99Ms / d.P99Ms:F2}×");
    }
}
