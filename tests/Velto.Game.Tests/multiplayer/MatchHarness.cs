using System.Diagnostics;
using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.scenes;
using Velto.Online.Rooms;
using Velto.Server;
using Velto.Server.Rooms;
using Velto.Game.Tests.platform;

namespace Velto.Game.Tests.multiplayer;

/// <summary>
/// Whole games against the real rooms server on a free loopback port, in one process, stepped together a
/// frame at a time with scripted input: a test makes a room in one, joins it from others by its number,
/// starts the match and plays on. Frames are exactly 1/60 s of game time; between frames the harness lets
/// the network breathe, so every wait has a deadline.
/// </summary>
public sealed class MatchHarness : SteppedGames, IDisposable
{
    // Generous for a loaded machine; a passing wait ends as soon as its condition holds.
    private readonly List<PlayerGame> _games = new();
    private int _made;

    public MatchHarness()
        : base(TimeSpan.FromSeconds(15), pauseMilliseconds: 1) => Server = ServerHost.Start(new RoomsServerSettings { Port = 0 });

    /// <summary>A harness on a server of the given settings (the clan games need its HTTP services and chat too).</summary>
    public MatchHarness(ServerSettings settings)
        : base(TimeSpan.FromSeconds(15), pauseMilliseconds: 1) => Server = ServerHost.Start(settings);

    public ServerHost Server { get; private set; }

    /// <summary>Starts a fresh server on the port of the last one (which must have stopped), as after a restart.</summary>
    public void RestartServer() => Server = ServerHost.Start(new RoomsServerSettings { Port = Server.RoomsPort });

    public IReadOnlyList<PlayerGame> Games => _games;

    /// <summary>The game's own rooms settings on the harness server's port.</summary>
    public RoomsClientSettings Settings => RoomsSettings.Defaults with { Port = Server.RoomsPort };

    /// <summary>A new game opening <paramref name="scene"/> on its next frame; each has its own seed and data folder.</summary>
    public PlayerGame NewGame(string scene = LobbyScene.Name, Action<TestGame>? before = null, UdpRelay? relay = null, string? dataPath = null)
    {
        var t = new TestGame(seed: 1000 + 17 * _made++, dataPath);
        VeltoGame.Install(t.Game, hostRooms: null, rooms: relay is null ? Settings : Settings with { Port = relay.Port });
        t.Game.Services.Get<RoomsService>().Tokens = new MintedTokens(() => Server.Rooms.Tokens);
        var input = new ScriptedInput();
        t.Game.Input.Source = input;
        before?.Invoke(t);
        t.Game.LoadScene(scene);
        var game = new PlayerGame(t, input);
        _games.Add(game);
        return game;
    }

    /// <summary>A new game in the lobby, stepped until the lobby is connected and shows its join controls.</summary>
    public PlayerGame ReadyInLobby(Action<TestGame>? before = null, UdpRelay? relay = null)
    {
        var game = NewGame(LobbyScene.Name, before, relay);
        StepUntil(() => game.SceneName == LobbyScene.Name && game.Status.StartsWith("Connected to ", StringComparison.Ordinal),
            "the lobby to be ready");
        return game;
    }

    /// <summary>The master creates a room with its button; the others type its number and join. Returns the room's number.</summary>
    public string RoomOf(PlayerGame master, params PlayerGame[] guests)
    {
        master.Press(Key.C);
        StepUntil(() => master.Rooms.InRoom, "the master to create and join its room");
        var number = master.Rooms.CurrentRoom!.Name;
        foreach (var guest in guests) Join(guest, number);
        var all = guests.Prepend(master).ToArray();
        // The server shows "Player" and the actor number until a name arrives, so wait for the names each game set.
        StepUntil(() => all.All(g => g.Rooms.PlayerList.Count == all.Length && g.Rooms.PlayerList.All(p =>
                all.FirstOrDefault(o => o.Rooms.LocalPlayer.ActorNumber == p.ActorNumber) is { } owner
                && owner.Rooms.LocalPlayer.NickName.Length > 0 && p.NickName == owner.Rooms.LocalPlayer.NickName)),
            "every game to see the whole room by name");
        return number;
    }

    /// <summary>Types the room number into the game's field and presses Join; steps until it is in the room.</summary>
    public void Join(PlayerGame guest, string number)
    {
        TypeRoomNumber(guest, number);
        StepUntil(() => guest.Rooms.InRoom, $"a guest to join room {number}");
    }

    /// <summary>Types the number and presses Join, without waiting for the answer.</summary>
    public void TypeRoomNumber(PlayerGame guest, string number)
    {
        guest.Type(guest.Field("room number field"), number);
        StepFrames(4);
        guest.Press(Key.J);
        StepFrames(1);
    }

    /// <summary>Three games in one room of the first one's making, playing its match.</summary>
    public (PlayerGame A, PlayerGame B, PlayerGame C) MatchOfThree()
    {
        var (a, b, c) = (ReadyInLobby(), ReadyInLobby(), ReadyInLobby());
        RoomOf(a, b, c);
        Start(a, b, c);
        return (a, b, c);
    }

    /// <summary>A match of three with the master's spawner held back, so a test makes its own enemies.</summary>
    public (PlayerGame A, PlayerGame B, PlayerGame C) QuietMatch()
    {
        var match = MatchOfThree();
        match.A.Scene.FindFirst<multilevelmanager>()!.Enabled = false;
        return match;
    }

    /// <summary>The master presses Start; steps until every game of the room plays the match with every ship.</summary>
    public void Start(PlayerGame master, params PlayerGame[] guests)
    {
        master.Press(Key.Enter);
        var all = guests.Prepend(master).ToArray();
        StepUntil(() => all.All(g => MatchScenes.IsMatch(g.SceneName) && g.Ships.Count == all.Length), "every game to play the match with every ship");
    }

    /// <summary>Steps every game at 60 frames a second of real time, as the window does, for <paramref name="seconds"/>.</summary>
    public void StepRealTime(double seconds)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 1; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            StepAll();
            var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }

    /// <summary>Ends a game as a player closing it would: its connection ends with it.</summary>
    public void Quit(PlayerGame game)
    {
        _games.Remove(game);
        game.Dispose();
    }

    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
        Server.Dispose();
    }

    protected override void StepAll()
    {
        foreach (var g in _games) g.T.Step();
    }
}
