using Microsoft.Extensions.Logging;
using Velto.Server;

using var logs = LoggerFactory.Create(b => b
    .AddSimpleConsole(o => o.SingleLine = true)
    .SetMinimumLevel(LogLevel.Information)
    // Every request would be a line otherwise; each service logs its own port and troubles.
    .AddFilter("Microsoft.AspNetCore", LogLevel.Warning)
    .AddFilter("Microsoft.Hosting", LogLevel.Warning)
    // The silo tells its start and its peers' comings and goings at Information and much else besides.
    .AddFilter("Orleans", LogLevel.Warning)
    .AddFilter("Orleans.Runtime.MembershipService.MembershipTableManager", LogLevel.Information));
using var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();

using var host = ServerHost.Start(ServerHost.SettingsFrom(args), logs);
stopped.Wait();
