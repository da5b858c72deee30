using Velto.Online.Rooms;

namespace Velto.Server.Tests.Rooms;

public sealed class ConnectionTests() : RoomsTest(new() { Region = "eu" })
{
    [Fact]
    public void Connect_ReachesTheMasterServer_WithTheServersRegionAndAUserId()
    {
        var c = _f.NewClient(_f.ClientSettings(region: "eu"));
        var events = new EventRecorder(c);

        Assert.True(c.Connect());
        Assert.False(c.IsConnected);
        _f.PumpUntil(() => c.IsConnected, "the welcome");

        Assert.Equal(ClientState.ConnectedToMaster, c.State);
        Assert.Equal("eu", c.Region);
        Assert.NotEmpty(c.LocalPlayer.UserId);
        Assert.Equal(1, c.PlayersOnService);
        Assert.Equal(["master"], events.Lines);
    }

    [Theory]
    [InlineData("someoneelse", "1", "", "does not serve that application id")]
    [InlineData("velto", "0.9", "", "Application version \"0.9\" is not served here; this server serves \"1\".")]
    [InlineData("velto", "1", "us", "This server serves region \"eu\", not \"us\".")]
    public void Connect_WithTheWrongApplicationOrRegion_IsRefusedWithItsReason(string appId, string version, string region, string reason)
    {
        var c = _f.NewClient(_f.ClientSettings(appId, version, region));
        var events = new EventRecorder(c);

        c.Connect();
        _f.PumpUntil(() => events.Lines.Count > 0, "the refusal");

        Assert.Equal(ClientState.Disconnected, c.State);
        Assert.StartsWith("disconnected Refused", events.Lines.Single());
        Assert.Contains(reason, events.Lines.Single());
    }

    [Fact]
    public void Disconnect_IsNoLongerConnectedAtOnce_AndFullyDisconnectedAfterThePoll()
    {
        var c = _f.Connected();
        var events = new EventRecorder(c);

        c.Disconnect();
        Assert.False(c.IsConnected);
        Assert.False(c.IsFullyDisconnected);
        c.Poll();

        Assert.True(c.IsFullyDisconnected);
        Assert.Equal(["disconnected ClientDisconnect"], events.Lines);
        c.Token = _f.Guest();
        Assert.True(c.Connect(), "a fully disconnected client connects again");
        _f.PumpUntil(() => c.IsConnected, "the second welcome");
    }

    [Fact]
    public void Disconnect_FromAnEventHandler_DeliversNothingMoreOfTheRoom()
    {
        var a = _f.InRoom("r");
        var events = new EventRecorder(a);
        a.PlayerEntered += _ => a.Disconnect();

        var b = _f.InRoom("r");
        b.Instantiate(RoomsFixture.Ship, default, System.Numerics.Quaternion.Identity);
        b.SetProperty("score", 1);
        _f.PumpUntil(() => a.IsFullyDisconnected, "a to be fully disconnected");
        _f.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(["entered 2", "disconnected ClientDisconnect"], events.Lines);
    }

    [Fact]
    public void Connect_AfterADisconnectionDuringASceneLoad_IsNotHeldBack()
    {
        var a = _f.InRoom("r");
        a.LoadScene(10);
        a.Disconnect();
        a.Poll();

        a.Token = _f.Guest();
        a.Connect();
        _f.PumpUntil(() => a.IsConnected, "the new connection");
    }

    [Fact]
    public void Connect_WhileConnected_IsRefusedWithAWarning()
    {
        var c = _f.Connected();
        var events = new EventRecorder(c);

        Assert.False(c.Connect());
        Assert.Single(events.Warnings);
        Assert.True(c.IsConnected);
    }

    [Fact]
    public void Connect_WithNoServerListening_EndsInConnectionFailed()
    {
        var port = _f.Server.Port;
        _f.Server.Stop();
        var c = _f.NewClient(new RoomsClientSettings("127.0.0.1", port, "velto", "1") { DisconnectTimeoutMs = 500 });
        var events = new EventRecorder(c);

        c.Connect();
        _f.PumpUntil(() => c.IsFullyDisconnected, "the connection attempt to fail");

        Assert.StartsWith("disconnected", events.Lines.Single());
    }

    [Fact]
    public void ServerStoppedMidRoom_GivesEveryClientItsDisconnectionAndWhy_ThenFullyDisconnected()
    {
        var clients = new[] { _f.InRoom("r"), _f.InRoom("r"), _f.InRoom("r") };
        var events = clients.Select(c => new EventRecorder(c)).ToArray();

        _f.Server.Stop();
        _f.PumpUntil(() => clients.All(c => c.IsFullyDisconnected), "every client to be fully disconnected");

        foreach (var e in events) Assert.Equal(["disconnected ServerClosed The server is shutting down."], e.Lines);
        Assert.All(clients, c => Assert.Null(c.CurrentRoom));
    }
}
