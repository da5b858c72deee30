/*
 * Runs the level-select screens against a real rooms server in the same process. The constructor
 * starts the server, connects the game's rooms service and enters a room, so every test begins
 * inside one. The server works in real time while the client is followed through game frames, so
 * each network result is awaited with StepUntil.
 */
using System.Diagnostics;
using Velto.Engine.Tests;
using Velto.Game.campaign;
using Velto.Game.platform;
using Velto.Game.Tests.platform;
using Velto.Online.Rooms;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.campaign;

/// <summary>The level-select screen and a real rooms server on loopback.</summary>
public sealed class LevelSelectRoomTests : IDisposable
{
    // Generous for a loaded machine; a passing wait ends as soon as its condition holds.
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is read from the server after
    /// Start.
    /// </summary>
    private readonly RoomsServer _server = new(new RoomsServerSettings { Port = 0 });
    private readonly TestGame _t = GameFixture.NewGame();
    private readonly RoomsService _rooms;

    public LevelSelectRoomTests()
    {
        _server.Start();
        _rooms = new RoomsService(_t.Game, RoomsSettings.Defaults with { Port = _server.Port }) { Tokens = new MintedTokens(() => _server.Tokens) };
        _t.Game.Services.Set(_rooms);
        _t.Catalog("menu");
        _rooms.Connect();
        StepUntil(() => _rooms.State == ClientState.ConnectedToMaster, "the master server");
        _rooms.JoinOrCreateRoom("424242");
        StepUntil(() => _rooms.InRoom, "the room");
    }

    public void Dispose()
    {
        // The game goes first, so the client is gone before the server it talks to.
        _t.Dispose();
        _server.Dispose();
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Deadline) throw new TimeoutException($"Waited {Deadline.TotalSeconds} s for {what}.");
            _t.Step();
            // Yields the processor so the server can work between frames; the deadline counts real
            // time, not game time.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void OpeningTheScreen_WhileStillInARoom_LeavesIt()
    {
        _t.Load("level select", s => s.Create(levels.ObjectName).AddComponent<levels>());
        // This state shows that only the room was left and the connection to the master server was
        // kept.
        StepUntil(() => _rooms.State == ClientState.ConnectedToMaster, "the room to be left");
        Assert.False(_rooms.InRoom);
    }

    [Fact]
    public void Dissconnect_EndsTheConnection_AndGoesToTheMenu()
    {
        _t.Load("carousel", s => s.Create("carousel").AddComponent<singleplayermanager>());
        _t.Scene.FindFirst<singleplayermanager>()!.dissconnect();
        _t.Step();
        Assert.Equal("menu", _t.Game.ActiveSceneName);
        // The scene changes within one frame, but the disconnection may take longer and is awaited
        // separately.
        StepUntil(() => _rooms.IsFullyDisconnected, "the disconnection");
    }
}
