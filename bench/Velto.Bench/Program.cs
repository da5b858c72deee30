using BenchmarkDotNet.Running;
using Velto.Bench.Game;
using Velto.Bench.Physics;

// `floors battle|physics|progress|missions [ROUNDS] [SCALE|spread|piled]` runs a figure beside its bare-Jitter2 floor in alternating rounds (pin it
// with taskset: bench/physics-floors.sh); anything else picks BenchmarkDotNet benchmarks with --filter.
if (args is ["floors", var which, ..])
{
    var rounds = args.Length > 2 ? int.Parse(args[2]) : 7;
    if (which == "battle") BattleFloor.Run(rounds, args.Length > 3 ? int.Parse(args[3]) : null);
    else if (which == "physics") PhysicsFloor.Run(rounds, args.Length > 3 ? args[3] : null);
    else if (which == "progress") Velto.Bench.Progress.ProgressFloor.Run(rounds);
    else if (which == "missions") MissionFrames.Run(6, 10);
    else
    {
        Console.Error.WriteLine($"Unknown floor bench '{which}': use battle, physics, progress or missions.");
        return 2;
    }
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
