using Velto.Engine.Platform;
using Velto.Engine.Scene;
using Velto.Online.Rooms;
using Velto.Online.Security;

namespace Velto.Game.platform;

/// <summary>
/// The game's way into the rooms service: one connection per game, polled at the start of every
/// frame on the main thread. Its events reach the listeners the behaviours add; the networked
/// objects of the room live in the active scene as copies of the registered templates, each with
/// its <see cref="NetworkView"/>; a scene the room's master client loads is loaded here too.
/// </summary>
public sealed partial class RoomsService : IPolledService, IDisposable
{
    private readonly Engine.Game _game;
    private readonly RoomsClient _client;
    private readonly LocalRoomsHost _host;
    private readonly List<IRoomsListener> _listeners = new();
    private long _sceneRequestFrame = -1;
    // Counts connects and disconnects, so a token that arrives after the player gave up connects nothing.
    private int _attempt;
    private bool _fetching;

    /// <param name="hostLocally">
    /// Starts a rooms server for these settings inside this process (throwing when its port is taken);
    /// used before connecting when the server is this machine. Null never hosts.
    /// </param>
    public RoomsService(Engine.Game game, RoomsClientSettings settings, Func<RoomsClientSettings, IDisposable>? hostLocally = null)
    {
        _game = game;
        _client = new RoomsClient(settings);
        _host = new LocalRoomsHost(hostLocally, game.Log);
        _calls = new RemoteCallDispatcher(game.Log);
        Templates = new NetworkTemplateRegistry(_client.Templates);
        _client.Warning += game.Log.Warning;
        _client.ConnectedToMaster += () => Tell(l => l.OnConnectedToMaster());
        _client.Disconnected += OnDisconnected;
        _client.JoinedRoom += () => Tell(l => l.OnJoinedRoom());
        _client.LeftRoom += () => Tell(l => l.OnLeftRoom());
        _client.CreateRoomFailed += reason => Tell(l => l.OnCreateRoomFailed(reason));
        _client.JoinRoomFailed += reason => Tell(l => l.OnJoinRoomFailed(reason));
        _client.RoomListUpdated += () => Tell(l => l.OnRoomListUpdate(_client.RoomList));
        _client.PlayerEntered += p => Tell(l => l.OnPlayerEnteredRoom(p));
        _client.PlayerLeft += p => Tell(l => l.OnPlayerLeftRoom(p));
        _client.MasterClientSwitched += p => Tell(l => l.OnMasterClientSwitched(p));
        _client.PlayerPropertiesChanged += p => Tell(l => l.OnPlayerPropertiesUpdate(p));
        _client.SceneLoadRequested += OnSceneLoadRequested;
        _client.ObjectCreated += OnObjectCreated;
        _client.ObjectDestroyed += OnObjectDestroyed;
        _client.ViewRemoved += OnViewRemoved;
        _client.RemoteCallReceived += OnRemoteCall;
        _client.ChatTicketReceived += (channel, ticket) => ChatTicketReceived?.Invoke(channel, ticket);
    }

    /// <summary>The quick room's chat channel and a ticket into it, on the main thread, after <see cref="RequestChatTicket"/>.</summary>
    public event Action<string, Velto.Online.Chat.ChatTicket>? ChatTicketReceived;

    /// <summary>Asks the server for a ticket into the current quick room's chat channel; false outside a room.</summary>
    public bool RequestChatTicket() => _client.RequestChatTicket();

    public RoomsClientSettings Settings => _client.Settings;

    /// <summary>Connecting while the connect token is being fetched, then the connection's state.</summary>
    public ClientState State => _fetching ? ClientState.Connecting : _client.State;

    /// <summary>Connected and welcomed by the server; false again as soon as Disconnect is called.</summary>
    public bool IsConnected => _client.IsConnected;

    /// <summary>Nothing left open and no token on its way: a new Connect may start.</summary>
    public bool IsFullyDisconnected => !_fetching && _client.IsFullyDisconnected;

    /// <summary>Where each connection's connect token comes from (the identity service; set by <see cref="OnlineClients"/>).</summary>
    public IConnectTokenSource? Tokens { get; set; }

    /// <summary>The region of the connection, once connected.</summary>
    public string Region => _client.Region;

    /// <summary>Players connected to the whole service, as last reported.</summary>
    public int PlayersOnService => _client.PlayersOnService;

    /// <summary>The round trip to the server in milliseconds; -1 without a connection.</summary>
    public int RoundTripMs => _client.RoundTripMs;

    /// <summary>Milliseconds since the server was last heard; -1 without a connection.</summary>
    public int QuietMs => _client.QuietMs;

    public bool InRoom => _client.InRoom;
    public Room? CurrentRoom => _client.CurrentRoom;

    /// <summary>The players of the current room in ascending actor number; empty outside a room.</summary>
    public IReadOnlyList<Player> PlayerList => _client.CurrentRoom?.Players ?? [];

    /// <summary>Visible rooms, as last listed while outside any room.</summary>
    public IReadOnlyList<RoomInfo> RoomList => _client.RoomList;

    /// <summary>This device's player: actor number, user id, nick name and properties.</summary>
    public Player LocalPlayer => _client.LocalPlayer;

    public bool IsMasterClient => _client.IsMasterClient;

    /// <summary>Why the last match or room ended without the player's asking, for the menu to say once; null when nothing is to be said.</summary>
    public string? PartingNotice { get; set; }

    /// <summary>
    /// Control characters dropped, clipped to 64 characters. The room sees the name of the connection's token, so a
    /// guest's new name comes with a new guest token, presented on the connection.
    /// </summary>
    public string NickName
    {
        get => _client.NickName;
        set
        {
            var renamed = value != _client.NickName;
            _client.NickName = value;
            if (renamed && _client.IsConnected && Tokens is { IsGuest: true } tokens)
                tokens.Fetch(value, _client.PresentToken, reason => _game.Log.Warning("The new name stays unseen: " + reason));
        }
    }

    /// <summary>Presents a newer connect token on the open connection (a clan seat just taken).</summary>
    public void PresentToken(ConnectToken token) => _client.PresentToken(token);

    /// <summary>When on, the scene the master client loads is loaded here too, and on joining a room.</summary>
    public bool AutomaticallySyncScene
    {
        get => _client.AutomaticallySyncScene;
        set => _client.AutomaticallySyncScene = value;
    }

    /// <summary>
    /// Starts connecting with the settings, first starting the server in this game when the settings
    /// name this machine and nothing listens there. False (with a log line) unless fully disconnected.
    /// </summary>
    public bool Connect()
    {
        if (!IsFullyDisconnected)
        {
            _game.Log.Warning($"Connect ignored: the rooms connection is {State}, not fully disconnected.");
            return false;
        }
        _host.EnsureFor(Settings);
        if (Tokens is not { } tokens) return ConnectWith(null);
        var attempt = ++_attempt;
        bool? connected = null;
        _fetching = true;
        tokens.Fetch(_client.NickName, token =>
        {
            if (attempt != _attempt) return;
            _fetching = false;
            connected = ConnectWith(token);
        }, reason =>
        {
            if (attempt != _attempt) return;
            _fetching = false;
            OnDisconnected(DisconnectCause.ConnectionFailed, "The server did not give a connect token: " + reason);
        });
        // A token at hand connects at once, and says so; one on its way connects when it comes.
        return connected ?? true;
    }

    private bool ConnectWith(ConnectToken? token)
    {
        _client.Token = token;
        try
        {
            return _client.Connect();
        }
        catch (ArgumentException e)
        {
            _game.Log.Error($"Not connecting to the rooms server: {e.Message}");
            return false;
        }
    }

    /// <summary>Closes the connection (or gives up waiting for its token); listeners hear OnDisconnected on the next frame.</summary>
    public void Disconnect()
    {
        _attempt++;
        _fetching = false;
        _client.Disconnect();
    }

    public bool CreateRoom(string name, RoomOptions? options = null) => _client.CreateRoom(name, options);

    /// <summary>Joins a quick room; with the key of a dropped connection, back into its kept place.</summary>
    public bool JoinRoom(string name, string rejoinKey = "") => _client.JoinRoom(name, rejoinKey: rejoinKey);

    /// <summary>The server's key for coming back to the current room's place after a drop.</summary>
    public string RejoinKey => _client.RejoinKey;

    /// <summary>The last join came back to a kept place: actor number, name, score and lives of before.</summary>
    public bool CameBack => _client.CameBack;

    public bool JoinOrCreateRoom(string name, RoomOptions? options = null) => _client.JoinOrCreateRoom(name, options);

    public bool LeaveRoom() => _client.LeaveRoom();

    /// <summary>Master client only: a closed room refuses joins.</summary>
    public void SetRoomOpen(bool open) => _client.SetRoomOpen(open);

    /// <summary>Master client only: an invisible room is left out of the room list.</summary>
    public void SetRoomVisible(bool visible) => _client.SetRoomVisible(visible);

    /// <summary>Sets and shares a custom property of the local player (int, float, string, bool), such as the score.</summary>
    public void SetProperty(string key, object value) => _client.SetProperty(key, value);

    /// <summary>
    /// Loads the scene of this build index here; on the master client with scene synchronisation on,
    /// every player of the room loads it too. What the room sends meanwhile waits for the new scene.
    /// </summary>
    public void LoadScene(int buildIndex) => _client.LoadScene(buildIndex);

    /// <summary>Adds a listener; a behaviour does it in OnEnable.</summary>
    public void AddListener(IRoomsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    /// <summary>Removes a listener; a behaviour does it in OnDisable.</summary>
    public void RemoveListener(IRoomsListener listener) => _listeners.Remove(listener);

    void IPolledService.Poll()
    {
        // This frame began with the scene asked for, so what the room sent since belongs in it.
        if (!_client.IsMessageQueueRunning && _game.Clock.FrameCount > _sceneRequestFrame) _client.IsMessageQueueRunning = true;
        SendOwnPoses();
        _client.Poll();
        FollowRemotePoses();
    }

    public void Dispose()
    {
        _client.Dispose();
        _host.Dispose();
    }

    private void OnSceneLoadRequested(int buildIndex)
    {
        _sceneRequestFrame = _game.Clock.FrameCount;
        _game.LoadScene(buildIndex);
    }

    private void OnDisconnected(DisconnectCause cause, string reason)
    {
        _game.Log.Info(reason.Length > 0 ? $"Disconnected from the rooms server ({cause}): {reason}" : $"Disconnected from the rooms server ({cause})");
        Tell(l => l.OnDisconnected(cause, reason));
    }

    // Every listener present when the event came hears it, even if one of them removes another;
    // a behaviour whose scene has ended is dropped, should it have missed removing itself.
    private void Tell(Action<IRoomsListener> report)
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            if (listener is Behaviour { IsAlive: false })
            {
                _listeners.Remove(listener);
                continue;
            }
            report(listener);
        }
    }
}
