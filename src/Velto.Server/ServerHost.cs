using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Velto.Server.Rooms;

namespace Velto.Server;

/// <summary>
/// The services of one server process, startable from anywhere: the standalone program, the game
/// when nothing answers on its configured server, a test.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private ServerHost(RoomsServer rooms) => Rooms = rooms;

    public RoomsServer Rooms { get; }

    /// <summary>The UDP port the rooms server is bound to.</summary>
    public int RoomsPort => Rooms.Port;

    /// <summary>Starts every service; throws with the reason when one cannot start (a port in use).</summary>
    public static ServerHost Start(RoomsServerSettings rooms, ILoggerFactory? logs = null)
    {
        var server = new RoomsServer(rooms, logs?.CreateLogger<RoomsServer>());
        server.Start();
        return new ServerHost(server);
    }

    /// <summary>
    /// Settings from configuration: the "Rooms" section (Port, AppId, AppVersion, Region, limits),
    /// from VELTO_-prefixed environment variables (VELTO_Rooms__Port) and the command line (--port N).
    /// </summary>
    public static RoomsServerSettings RoomsSettingsFrom(string[] args)
    {
        var config = new ConfigurationBuilder()
            .AddEnvironmentVariables("VELTO_")
            .AddCommandLine(args, new Dictionary<string, string> { ["--port"] = "Rooms:Port" })
            .Build();
        return config.GetSection("Rooms").Get<RoomsServerSettings>() ?? new RoomsServerSettings();
    }

    public void Dispose() => Rooms.Stop();
}
