using System.Diagnostics;
using Velto.Engine.Tests;
using Velto.Game.campaign;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.campaign;

/// <summary>The level-select screen and a real rooms server on loopback.</summary>
public sealed class LevelSelectRoomTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(5);
    private readonly RoomsServer _server = new(new RoomsServerSettings { Port = 0 });
    private readonly TestGame _t = GameFixture.NewGame();
    private readonly RoomsClient _client;

    public LevelSelectRoomTests()
    {
        _server.Start();
        var settings = new RoomsServerSettings();
        _client = new RoomsClient(new RoomsClientSettings("127.0.0.1", _server.Port, settings.AppId, settings.AppVersion));
        _client.Connect();
        PumpUntil(() => _client.State == ClientState.ConnectedToMaster, "the master server");
        _client.JoinOrCreateRoom("424242");
        PumpUntil(() => _client.InRoom, "the room");
        _t.Game.Services.Set(_client);
        _t.Catalog("menu");
    }

    public void Dispose()
    {
        _t.Dispose();
        _server.Dispose();
    }

    private void PumpUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Deadline) throw new TimeoutException($"Waited {Deadline.TotalSeconds} s for {what}.");
            _client.Poll();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void OpeningTheScreen_WhileStillInARoom_LeavesIt()
    {
        var left = false;
        _client.LeftRoom += () => left = true;
        _t.Load("level select", s => s.Create(levels.ObjectName).AddComponent<levels>());
        PumpUntil(() => left, "the room to be left");
        Assert.False(_client.InRoom);
    }

    [Fact]
    public void Dissconnect_EndsTheConnection_AndGoesToTheMenu()
    {
        _t.Load("carousel", s => s.Create("carousel").AddComponent<singleplayermanager>());
        _t.Scene.FindFirst<singleplayermanager>()!.dissconnect();
        _t.Step();
        Assert.Equal("menu", _t.Game.ActiveSceneName);
        PumpUntil(() => _client.IsFullyDisconnected, "the disconnection");
    }
}
