using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.platform;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Rooms;

namespace Velto.Game.Tests.platform;

/// <summary>
/// The real rooms server on a free loopback port and the games of one test, each with its own rooms
/// service, the test ship and enemy templates, and a lobby and two match scenes.
/// </summary>
public sealed class NetRooms : SteppedGames, IDisposable
{
    public const string Ship = "VeltoPrefabs/VeltoPlayer";
    public const string Enemy = "VeltoPrefabs/Enemy";

    /// <summary>A ship whose child "board" carries a view of its own.</summary>
    public const string Rig = "VeltoPrefabs/Rig";
    public const string Room = "123456";

    /// <summary>A scene object every scene holds, with a call log and no view.</summary>
    public const string Board = "board";
    public const int Lobby = 2;
    public const int Match = 10;
    public const int OtherMatch = 11;
    // Generous for a loaded machine; a passing wait ends as soon as its condition holds.
    private readonly List<NetGame> _games = new();

    public NetRooms()
        : base(TimeSpan.FromSeconds(10), pauseMilliseconds: 16) => Server = ServerHost.Start(Keyed(new RoomsServerSettings { Port = 0 }));

    /// <summary>The server key of the tests' servers, so a game's tokens are good at a server it starts itself too.</summary>
    public static readonly string ServerKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    /// <summary>Rooms alone, under the tests' server key.</summary>
    public static ServerSettings Keyed(RoomsServerSettings rooms) =>
        ServerSettings.RoomsOnly(rooms) with { Identity = new Velto.Server.Identity.IdentitySettings { ServerKey = ServerKey } };

    public ServerHost Server { get; }

    /// <summary>The rooms settings of the test's games: the game's own, on the test server's port.</summary>
    public RoomsClientSettings Settings => RoomsSettings.Defaults with { Port = Server.RoomsPort };

    /// <summary>A game in its lobby scene, not yet connected.</summary>
    public NetGame NewGame(string nick, RoomsClientSettings? settings = null, Func<RoomsClientSettings, IDisposable>? host = null)
    {
        var t = new TestGame();
        var rooms = new RoomsService(t.Game, settings ?? Settings, host)
        {
            NickName = nick, AutomaticallySyncScene = true, Tokens = new MintedTokens(() => Server.Rooms.Tokens),
        };
        t.Game.Services.Set(rooms);
        rooms.Templates.Register(Ship, () => Template("ship", withView: true));
        rooms.Templates.Register(Enemy, () =>
        {
            var enemy = Template("enemy", withView: false);
            enemy.AddComponent<Rigidbody>(b => b.UseGravity = false);
            return enemy;
        });
        rooms.Templates.Register(Rig, () =>
        {
            var rig = Template("rig", withView: true);
            var board = new SceneObject("board", rig);
            board.AddComponent<NetworkView>();
            board.AddComponent<CallLog>();
            return rig;
        });
        t.Catalog("lobby", WithProbe, Lobby);
        t.Catalog("match", WithProbe, Match);
        t.Catalog("match 1", WithProbe, OtherMatch);
        t.Load("lobby");
        var game = new NetGame(t, rooms);
        _games.Add(game);
        return game;
    }

    /// <summary>A game connected and in <see cref="Room"/>, seen there by every game already in it.</summary>
    public NetGame InRoom(string nick)
    {
        var g = NewGame(nick);
        g.Rooms.Connect();
        StepUntil(() => g.Rooms.State == ClientState.ConnectedToMaster, $"{nick} to reach the master server");
        g.Rooms.JoinOrCreateRoom(Room, new RoomOptions(MaxPlayers: 3));
        StepUntil(() => g.Rooms.InRoom, $"{nick} to join the room");
        var count = g.Rooms.CurrentRoom!.PlayerCount;
        StepUntil(() => _games.Where(x => x.Rooms.InRoom).All(x => x.Rooms.CurrentRoom!.PlayerCount == count),
            $"the room to see {nick}");
        return g;
    }

    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
        Server.Dispose();
    }

    /// <summary>Closes a game as a player quitting would: its connection ends with it.</summary>
    public void Quit(NetGame game)
    {
        _games.Remove(game);
        game.Dispose();
    }

    protected override void StepAll()
    {
        foreach (var g in _games) g.T.Step();
    }

    private static void WithProbe(Scene scene)
    {
        scene.Create("probe").AddComponent<RoomsProbe>();
        scene.Create(Board).AddComponent<CallLog>();
    }

    private static SceneObject Template(string name, bool withView)
    {
        var obj = new SceneObject(name);
        if (withView) obj.AddComponent<NetworkView>();
        obj.AddComponent<CallLog>();
        return obj;
    }
}
