using LiteNetLib;
using Microsoft.Extensions.Logging;
using Velto.Online.Net;
using Velto.Server;

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).Levels());
var net = logs.CreateLogger("LiteNetLib");
NetLogRoute.To((level, text) => net.Log(level == NetLogLevel.Trace ? LogLevel.Debug : level == NetLogLevel.Info ? LogLevel.Information : LogLevel.Warning, "{Text}", text));
using var stop = new StopSignal();

ServerSettings settings;
ServerHost host;
try
{
    settings = ServerHost.SettingsFrom(args);
    host = ServerHost.Start(settings, logs);
}
catch (InvalidOperationException e)
{
    // A setting the operator got wrong, or a port or database the machine will not give: one line, no stack.
    Console.Error.WriteLine("Velto.Server cannot start: " + e.Message.ReplaceLineEndings(" "));
    return 1;
}
using (host)
using (IdleWatch.Start(host, settings.Idle, stop.Stop, logs.CreateLogger<IdleWatch>()))
    stop.Wait();
logs.CreateLogger<ServerHost>().LogInformation("Stopped");
return 0;
