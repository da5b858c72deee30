using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Bench.Rooms;

/// <summary>
/// The child's side of a load run (<see cref="ChildProcess"/>): "--serve rooms", "--serve rooms-open"
/// (without authentication), "--serve echo" or "--serve echo-sealed".
/// </summary>
public static class ChildServer
{
    /// <summary>Serves until the parent closes standard input.</summary>
    public static void Serve(string kind)
    {
        if (kind.StartsWith("echo", StringComparison.Ordinal))
        {
            var echo = new EchoServer(seal: kind == "echo-sealed");
            ChildProcess.Serve(echo.Start(), echo.Stop);
            return;
        }
        var host = ServerHost.Start(Keyed(LoopbackSettings(authenticate: kind == "rooms")));
        ChildProcess.Serve(host.RoomsPort, host.Dispose);
    }

    /// <summary>Rooms alone, under the run's server key.</summary>
    public static ServerSettings Keyed(RoomsServerSettings rooms) =>
        ServerSettings.RoomsOnly(rooms) with { Identity = new Velto.Server.Identity.IdentitySettings { ServerKey = BenchTokens.KeyText } };

    /// <summary>The server's defaults, but every client comes from 127.0.0.1, so the limits per address are lifted.</summary>
    public static RoomsServerSettings LoopbackSettings(bool authenticate) => new()
    {
        Port = 0,
        Authenticate = authenticate,
        MaxConnectionsPerAddress = 100_000,
        MaxMessagesPerSecondPerAddress = 10_000_000,
        AddressBurst = 10_000_000,
    };
}
