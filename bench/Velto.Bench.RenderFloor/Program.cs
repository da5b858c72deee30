using Velto.Bench.RenderFloor;

// Usage: Velto.Bench.RenderFloor [floor|velto|both] [frames] [rounds] [screenshot-folder]
// "both" alternates the two for the given rounds, so a busy machine slows them alike.
var mode = args.Length > 0 ? args[0] : "both";
var frames = args.Length > 1 ? int.Parse(args[1]) : 600;
var rounds = args.Length > 2 ? int.Parse(args[2]) : 3;
var shots = args.Length > 3 ? args[3] : null;

for (var round = 1; round <= rounds; round++)
{
    FloorRun.Stats? floor = null, velto = null;
    if (mode is "floor" or "both") floor = FloorRun.Floor(frames, shots);
    if (mode is "velto" or "both") velto = FloorRun.Velto(frames, shots);
    if (floor is { } f) Console.WriteLine($"round {round} floor (bare Raylib): {f}");
    if (velto is { } v) Console.WriteLine($"round {round} velto (rendertest):  {v}");
    if (floor is { } a && velto is { } b) Console.WriteLine($"round {round} velto / floor: mean {b.MeanMs / a.MeanMs:F2}×, p99 {b.P99Ms / a.P99Ms:F2}×");
}
