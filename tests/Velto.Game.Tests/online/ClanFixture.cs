using Velto.Engine.Tests;
using Velto.Game.online;
using Velto.Game.platform;
using Velto.Game.scenes;
using Velto.Game.Tests.multiplayer;
using Velto.Server;
using Velto.Server.Documents;
using Velto.Server.Storage;
using Velto.Server.Http;
using Velto.Server.Identity;

namespace Velto.Game.Tests.online;

/// <summary>
/// Whole games against one real server with every service (rooms, identity, back-end, document store,
/// chat) on free loopback ports: each game's online clients point at it, and devices without a game
/// set up accounts and records as another player's phone would.
/// </summary>
public sealed class ClanFixture : IDisposable
{
    private readonly string _serverData = Directory.CreateTempSubdirectory("velto-clan-").FullName;
    private readonly List<ClanDevice> _devices = new();

    public ClanFixture(Func<ServerSettings, ServerSettings>? adjust = null)
    {
        var free = ServerSettings.OnFreePorts(_serverData);
        // The test's players all come from one address; on the real service each phone has its own.
        var settings = free with
        {
            Http = free.Http! with
            {
                MaxConcurrentRequestsPerAddress = 1000,
                MaxConnectionsPerAddress = 1000,
            },
            Identity = new IdentitySettings
            {
                AttemptBurstPerAddress = 1000,
                AttemptsPerAddressPerMinute = 1000,
                RegistrationBurstPerAddress = 1000,
                RegistrationsPerAddressPerHour = 60_000,
                BackendLoginBurstPerAddress = 1000,
                BackendLoginsPerAddressPerMinute = 1000,
                // A hundred players registering at one moment; a real server's players rarely do.
                MaxQueuedPasswordChecks = 1000,
            },
        };
        Harness = new MatchHarness(adjust?.Invoke(settings) ?? settings);
        Services = new Uri($"http://127.0.0.1:{Harness.Server.HttpPort}/");
    }

    public MatchHarness Harness { get; }
    public Uri Services { get; }

    /// <summary>A game on the clan login screen (or another scene) whose online clients use this server.</summary>
    public PlayerGame NewGame(string? dataPath = null, Action<TestGame>? before = null, string scene = ClanLoginScene.Name, int? chatPort = null)
    {
        var game = Harness.NewGame(scene, t =>
        {
            var online = new OnlineSettings(Services, "127.0.0.1", chatPort ?? Harness.Server.ChatPort, "/db");
            var clients = new OnlineClients(t.Game, online, Harness.Settings, hostLocally: null);
            t.Game.Services.Set(clients);
            t.Game.Services.Get<RoomsService>().Tokens = clients.ConnectTokens;
            before?.Invoke(t);
        }, dataPath: dataPath);
        game.T.Step();
        return game;
    }

    /// <summary>A device without a game; <see cref="ClanDevice.Player"/> gives it an account.</summary>
    public ClanDevice Device()
    {
        var d = new ClanDevice(Services);
        _devices.Add(d);
        return d;
    }

    public static zorvaklogin Login(PlayerGame game) => game.Scene.FindFirst<zorvaklogin>()!;

    public static OnlineClients Online(PlayerGame game) => game.T.Game.Services.Get<OnlineClients>();

    /// <summary>Types the account's name and password into the form and presses login (or register).</summary>
    public void LogIn(PlayerGame game, string name, bool register = false)
    {
        var login = Login(game);
        Harness.StepUntil(() => Online(game).Identity.IsInitialized, "the identity provider to initialise");
        game.Type(login.namefield!, name);
        Harness.StepFrames(5);
        game.Type(login.passwordfield!, ClanDevice.Password);
        Harness.StepFrames(5);
        game.Press(register ? Velto.Engine.Input.Key.F2 : Velto.Engine.Input.Key.Enter);
        Harness.StepFrames(1);
    }

    /// <summary>Steps until the login screen shows its start button.</summary>
    public void UntilStart(PlayerGame game) =>
        Harness.StepUntil(() => Login(game).startbtn!.ActiveSelf, "the start button");

    /// <summary>A player whose account holds a seat, logged in and through the start button into the clan match with its ship.</summary>
    public (PlayerGame Game, ClanDevice Phone) InClanMatch(string name, int room, int position, Action<PlayerGame>? before = null, int? chatPort = null)
    {
        var phone = Device().Player(name);
        Seat(phone, room, position);
        var game = NewGame(chatPort: chatPort);
        LogIn(game, name);
        UntilStart(game);
        Harness.StepUntil(() => Login(game).displayname is not null, "the display name");
        before?.Invoke(game);
        game.Press(Velto.Engine.Input.Key.S);
        Harness.StepUntil(() => game.SceneName == ClanMatchScene.Name && Setup(game)?.veltoplayer is not null, "the clan match with the player's ship");
        return (game, phone);
    }

    /// <summary>Writes a directory record as the operator does, past the players' rules.</summary>
    public void SetRecord(string path, string name, int count) =>
        Harness.Server.Store!.PutDocumentAsync(path, ClanDirectoryRecords.Format(name, count), null, false).GetAwaiter().GetResult();

    /// <summary>Records a seat for the phone's player as the operator does.</summary>
    public void Seat(ClanDevice phone, int room, int position) =>
        Assert.True(Harness.Server.Store!.RecordSeatAsync(phone.Backend.AccountId!, new ClanSeat(room, position)).GetAwaiter().GetResult());

    public static gamesetupcontrollerclangames? Setup(PlayerGame game) => game.Scene.FindFirst<gamesetupcontrollerclangames>();

    public void Dispose()
    {
        foreach (var d in _devices) d.Dispose();
        Harness.Dispose();
        Directory.Delete(_serverData, recursive: true);
    }
}
