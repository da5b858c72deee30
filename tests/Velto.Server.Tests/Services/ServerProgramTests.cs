using Velto.Online.Rooms;
using Velto.Server.Storage;

namespace Velto.Server.Tests.Services;

/// <summary>The server program as an operator runs it: started, stopped by a signal, refused a wrong setting.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ServerProgramTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velto-program-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(15)] // SIGTERM, as systemctl stop or a container stop sends
    [InlineData(2)] // SIGINT, Ctrl+C
    public void AStopSignal_EndsEveryService_TellsTheRoomsPeers_AndExitsZeroWithinFiveSeconds(int signal)
    {
        using var server = ChildServer.Start(_dataDir);
        using var client = new RoomsClient(new RoomsClientSettings("127.0.0.1", server.RoomsPort, "velto", "1"))
        {
            Token = GuestTokens.From(server.HttpPort),
        };
        DisconnectCause? cause = null;
        client.Disconnected += (c, _) => cause = c;
        client.Connect();
        Pump.Until(() => client.State == ClientState.ConnectedToMaster, "the rooms client to connect", client.Poll);

        server.Signal(signal);
        var exit = server.ExitCodeWithin(TimeSpan.FromSeconds(5));
        Pump.Until(() => cause is not null, "the rooms client to hear of the stop", client.Poll);

        Assert.Equal(0, exit);
        Assert.Equal(DisconnectCause.ServerClosed, cause);
    }

    [Theory]
    [InlineData("Http:CertificatePath", "--Http:Address", "0.0.0.0")]
    [InlineData("Http:Address", "--Http:Address", "nowhere.invalid")]
    [InlineData("Http:CertificatePath", "--Http:Address", "0.0.0.0", "--Http:CertificatePath", "/no/such/server.pfx")]
    [InlineData("Http:CertificatePath", "--Http:CertificatePath", "NOT_A_PFX")]
    [InlineData("Http:Port", "--Http:Port", "70000")]
    [InlineData("Storage:Provider", "--Storage:Provider", "mysql")]
    public void AConfigurationMistake_IsOneLineNamingTheSetting_AndExitOne(string setting, params string[] mistake)
    {
        var notAPfx = Path.Combine(_dataDir, "server.pfx");
        File.WriteAllText(notAPfx, "not a certificate");
        var args = mistake.Select(a => a == "NOT_A_PFX" ? notAPfx : a);

        var (exit, errors) = ChildServer.Run(["--port", "0", "--chat-port", "0", "--data-dir", _dataDir, .. args]);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(setting, line);
    }

    [Fact]
    public void TheDatabaseFiles_AreOwnerOnly_InAFolderAnyoneMayRead()
    {
        var folder = Path.Combine(_dataDir, "srv");
        Directory.CreateDirectory(folder, (UnixFileMode)0b111_101_101);
        using (var f = new ServicesFixture(s => s with { Storage = s.Storage with { DataDir = folder } }))
        {
            f.Player("zed");
            var files = new[] { "", "-wal", "-shm" }.Select(end => Path.Combine(folder, SqliteStore.FileName + end)).ToList();

            Assert.All(files, file => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file)));
        }
    }
}
