using Velto.Bench;
using Velto.Bench.Services;
using Velto.Server;
using Velto.Server.Http;
using Velto.Server.Identity;
using Velto.Server.Storage;

// Children: one server each, so each one's CPU time is its own.
if (args is ["--serve", "node", var connection, var key, var membership])
{
    BenchCluster.Serve(connection, key, membership);
    return 0;
}
if (args is ["--serve", var kind, var dir])
{
    switch (kind)
    {
        case "velto":
        {
            var host = ServerHost.Start(new ServerSettings
            {
                Rooms = new() { Port = 0 },
                // The shipped limits: the load's players each come from an address of their own.
                Http = new HttpSettings { Port = 0 },
                Chat = null,
                Storage = new StorageSettings { DataDir = dir },
                Identity = new IdentitySettings(),
            });
            ChildProcess.Serve(host.HttpPort, host.Dispose);
            break;
        }
        case "floor":
        {
            var app = HttpFloor.Start(dir);
            ChildProcess.Serve(HttpFloor.PortOf(app), () => app.StopAsync().GetAwaiter().GetResult());
            break;
        }
        case "clan":
            ClanBench.Serve(dir);
            break;
        default:
            ChatBench.Serve(kind, dir);
            break;
    }
    return 0;
}

// A clan room of forty that a window joins as the last player: clan-window SECONDS FILE.
if (args is ["clan-window", var held, var portFile])
    return ClanBench.Hold(40, int.Parse(held), portFile) ? 0 : 1;

var what = args.FirstOrDefault() ?? "all";
var ok = true;
if (what is "http" or "all")
{
    var load = new HttpLoad(players: Arg("--players", 1000), rounds: Arg("--rounds", 3));
    var (floors, veltos) = (new List<HttpLoad.Result>(), new List<HttpLoad.Result>());
    // Alternating pairs, each side first in turn, so a busy spell of the machine falls on both.
    for (var pair = 0; pair < Arg("--pairs", 3); pair++)
        foreach (var side in pair % 2 == 0 ? new[] { "floor", "velto" } : ["velto", "floor"])
        {
            var result = load.Run(side);
            Console.WriteLine(result);
            (side == "floor" ? floors : veltos).Add(result);
        }
    Console.WriteLine(HttpLoad.Spread("floor", floors));
    Console.WriteLine(HttpLoad.Spread("velto", veltos));
    Console.WriteLine($"velto / floor medians: throughput {HttpLoad.Median(veltos, r => r.Throughput) / HttpLoad.Median(floors, r => r.Throughput):F2}×, " +
        $"p99 {HttpLoad.Median(veltos, r => r.P99) / HttpLoad.Median(floors, r => r.P99):F2}× (target: p99 within 1.5×)");
    ok &= veltos.Concat(floors).All(r => r.Failures == 0);
}
if (what is "chat" or "all")
    ok &= ChatBench.Run(channels: Arg("--channels", 300), subscribers: Arg("--subscribers", 40), seconds: Arg("--seconds", 30),
        rounds: Arg("--rounds", 1));
if (what is "clan" or "all")
    ok &= ClanBench.Run(players: Arg("--players", 40), seconds: Arg("--seconds", 20));
// The cluster is not in "all": it needs the machine's PostgreSQL.
if (what.StartsWith("cluster", StringComparison.Ordinal))
    ok &= ClusterBench.Run(what, nodes: Arg("--nodes", 3), players: Arg("--players", 200), lookups: Arg("--lookups", 6), channels: Arg("--channels", 50),
        subscribers: Arg("--subscribers", 30), seconds: Arg("--seconds", 15), rounds: Arg("--rounds", 3));
return ok ? 0 : 1;

// Takes the value after the first match. A missing name, or one with nothing after it, gives the
// fallback, and a non-number throws.
int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}
