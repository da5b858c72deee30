using Microsoft.Extensions.Logging;
using Velto.Server;

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).Levels());
using var stop = new StopSignal();

ServerHost host;
try
{
    host = ServerHost.Start(ServerHost.SettingsFrom(args), logs);
}
catch (InvalidOperationException e)
{
    // A setting the operator got wrong, or a port or database the machine will not give: one line, no stack.
    Console.Error.WriteLine("Velto.Server cannot start: " + e.Message.ReplaceLineEndings(" "));
    return 1;
}
using (host) stop.Wait();
logs.CreateLogger<ServerHost>().LogInformation("Stopped on a stop signal");
return 0;
