using Velto.Online.Rooms;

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
        using var client = new RoomsClient(new RoomsClientSettings("127.0.0.1", server.RoomsPort, "velto", "1"));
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
}
