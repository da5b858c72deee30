using Velto.Online.Rooms;
using Velto.Online.Security;
using Velto.Server.Identity;
using Velto.Server.Rooms;

namespace Velto.Server.Tests.Rooms;

/// <summary>A real rooms server on a free loopback port and the clients of one test.</summary>
public sealed class RoomsFixture : IDisposable
{
    public const string Ship = "VeltoPrefabs/VeltoPlayer";
    public const string Enemy = "VeltoPrefabs/Enemy";
    private readonly List<RoomsClient> _clients = new();

    public RoomsFixture(RoomsServerSettings? settings = null, ConnectTokens? tokens = null)
    {
        Settings = (settings ?? new RoomsServerSettings()) with { Port = 0 };
        Server = new RoomsServer(Settings, tokens: tokens);
        Server.Start();
    }

    public RoomsServerSettings Settings { get; }
    public RoomsServer Server { get; }

    public RoomsClientSettings ClientSettings(string? appId = null, string? appVersion = null, string region = "") =>
        new("127.0.0.1", Server.Port, appId ?? Settings.AppId, appVersion ?? Settings.AppVersion, region)
        {
            Authenticate = Settings.Authenticate,
        };

    /// <summary>A guest's connect token from this server, as the identity service hands one out.</summary>
    public ConnectToken Guest(string nick = "") => Server.Tokens.Issue(new ConnectClaims("", nick, 0, 0));

    /// <summary>A player's connect token naming a clan seat.</summary>
    public ConnectToken Seated(string nick, int room, int position = 1) =>
        Server.Tokens.Issue(new ConnectClaims("account-" + nick, nick, room, position));

    /// <summary>A client that knows the test templates, not yet connected; it holds a guest token for its first connect.</summary>
    public RoomsClient NewClient(RoomsClientSettings? settings = null)
    {
        var c = new RoomsClient(settings ?? ClientSettings()) { Token = Guest() };
        c.Templates.Register(Ship);
        c.Templates.Register(Enemy);
        _clients.Add(c);
        return c;
    }

    /// <summary>A client connected with the token (a guest's of the nick when none is given).</summary>
    public RoomsClient Connected(string nick = "", ConnectToken? token = null)
    {
        var c = NewClient();
        c.NickName = nick;
        c.Token = token ?? Guest(nick);
        c.Connect();
        PumpUntil(() => c.State == ClientState.ConnectedToMaster, "a client to reach the master server");
        return c;
    }

    /// <summary>
    /// Connects and joins (or creates) the room, and waits until everyone there has seen the newcomer;
    /// clients joined one after another get actors 1, 2, 3, ... A clan room's joiner holds a seat in it.
    /// </summary>
    public RoomsClient InRoom(string room, string nick = "", RoomOptions? options = null)
    {
        var c = Connected(nick, options?.Kind == RoomKind.Clan ? Seated(nick, int.Parse(room, System.Globalization.CultureInfo.InvariantCulture)) : null);
        c.JoinOrCreateRoom(room, options);
        PumpUntil(() => c.InRoom, $"a client to join room {room}");
        var actor = c.LocalPlayer.ActorNumber;
        PumpUntil(() => _clients.Where(x => x.CurrentRoom?.Name == room).All(x => x.CurrentRoom!.GetPlayer(actor) is not null),
            $"room {room} to see its new player");
        return c;
    }

    /// <summary>
    /// Connects a client that joins the room late and waits until it has recorded
    /// <paramref name="lines"/> events: the room's replay, given in order.
    /// </summary>
    public (RoomsClient Late, EventRecorder Events) LateJoiner(string room, int lines)
    {
        var late = Connected();
        var events = new EventRecorder(late);
        late.JoinRoom(room);
        PumpUntil(() => events.Lines.Count >= lines, "the replay");
        return (late, events);
    }

    /// <summary>Waits until the server has handled everything these clients sent so far.</summary>
    public void Barrier(params RoomsClient[] clients)
    {
        foreach (var c in clients)
        {
            var echoed = false;
            void OnChanged(Player p) => echoed |= p.IsLocal;
            c.PlayerPropertiesChanged += OnChanged;
            c.SetProperty("barrier", c.LocalPlayer.GetInt("barrier") + 1);
            PumpUntil(() => echoed, "the server to catch up with a client");
            c.PlayerPropertiesChanged -= OnChanged;
        }
    }

    /// <summary>Polls every client until the condition holds; fails the test after a few seconds.</summary>
    public void PumpUntil(Func<bool> condition, string what) => Pump.Until(condition, what, PollAll);

    /// <summary>Polls every client for a while, for checking that something does not happen.</summary>
    public void PumpFor(TimeSpan time) => Pump.For(time, PollAll);

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        Server.Stop();
    }

    private void PollAll()
    {
        foreach (var c in _clients) c.Poll();
    }
}
