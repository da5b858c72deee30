/*
 * Starts the server host inside the test process and checks how settings are read, that rooms
 * clients can connect, and how a port conflict is reported. Each first host asks for port 0, so
 * the system picks a free port, and the test reads the real one back from RoomsPort.
 */
using Velto.Online.Net;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Server.Tests;

public sealed class ServerHostTests
{
    [Fact]
    public void Settings_ComeFromTheCommandLine_WithDefaultsForTheRest()
    {
        var settings = ServerHost.RoomsSettingsFrom(["--port", "6123", "--Rooms:Region", "eu"]);

        Assert.Equal(new RoomsServerSettings { Port = 6123, Region = "eu" }, settings);
    }

    [Fact]
    public void AHostStartedInProcess_ServesRoomsOnTheBoundPort()
    {
        using var host = ServerHost.Start(new RoomsServerSettings { Port = 0 });
        using var client = new RoomsClient(new RoomsClientSettings("127.0.0.1", host.RoomsPort, "velto", "1"))
        {
            Token = host.Rooms.Tokens.Issue(new Velto.Server.Identity.ConnectClaims("", "", 0, 0)),
        };

        client.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The connection completes only while the client is polled. The loop gives it five
        // seconds, and the assert after it reports a timeout.
        while (!client.IsConnected && DateTime.UtcNow < deadline)
        {
            client.Poll();
            Thread.Sleep(1);
        }

        Assert.True(client.IsConnected);
        Assert.NotEqual(0, host.RoomsPort);
    }

    [Fact]
    public void StartingOnAPortInUse_SaysSo()
    {
        using var first = ServerHost.Start(new RoomsServerSettings { Port = 0 });

        var e = Assert.Throws<InvalidOperationException>(() => ServerHost.Start(new RoomsServerSettings { Port = first.RoomsPort }));

        Assert.Contains($"port {first.RoomsPort}", e.Message);
    }

    [Fact]
    public void LiteNetLibsOwnLines_GoToTheLog_OneLineEach()
    {
        using var first = ServerHost.Start(new RoomsServerSettings { Port = 0 });
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The library's logger is static, so this queue catches lines from the whole process until
        // the finally block clears it.
        NetLogRoute.To((_, text) => lines.Enqueue(text));
        try
        {
            Assert.Throws<InvalidOperationException>(() => ServerHost.Start(new RoomsServerSettings { Port = first.RoomsPort }));
        }
        finally
        {
            LiteNetLib.NetDebug.Logger = null;
        }

        var bind = Assert.Single(lines, l => l.Contains("Bind exception", StringComparison.Ordinal));
        // A stack trace would bring line breaks and " at " frames, so their absence shows that
        // only the message was logged.
        Assert.DoesNotContain('\n', bind);
        Assert.DoesNotContain(" at ", bind);
    }
}
