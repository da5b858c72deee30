using Microsoft.Extensions.Logging;
using Velto.Server;

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
using var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stopped.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stopped.Set();

using var host = ServerHost.Start(ServerHost.RoomsSettingsFrom(args), logs);
stopped.Wait();
