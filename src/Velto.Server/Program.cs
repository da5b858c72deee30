using LiteNetLib;
using Microsoft.Extensions.Logging;
using Velto.Online.Net;
using Velto.Server;

using var logs = LoggerFactory.Create(b => b
    .AddSimpleConsole(o => o.SingleLine = true)
    .SetMinimumLevel(LogLevel.Information)
    // Every request would be a line otherwise; each service logs its own port and troubles.
    .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
    .AddFilter("Microsoft.Hosting", LogLevel.Warning)
    // The silo tells its start and its peers' comings and goings at Information and much else besides.
    .AddFilter("Orleans", LogLevel.Warning)
    // It would advise the server GC at every start, which a server that shares its machine with the game does without.
    .AddFilter("Orleans.Runtime.Silo", LogLevel.Error)
    .AddFilter("Polly", LogLevel.Warning)
    .AddFilter("Orleans.Runtime.MembershipService.MembershipTableManager", LogLevel.Information));
var net = logs.CreateLogger("LiteNetLib");
NetLogRoute.To((level, text) => net.Log(level == NetLogLevel.Trace ? LogLevel.Debug : level == NetLogLevel.Info ? LogLevel.Information : LogLevel.Warning, "{Text}", text));
using var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();

var settings = ServerHost.SettingsFrom(args);
using var host = ServerHost.Start(settings, logs);
using var idle = IdleWatch.Start(host, settings.Idle, stopped.Set, logs.CreateLogger<IdleWatch>());
stopped.Wait();
