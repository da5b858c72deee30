using System.Globalization;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Rooms;

namespace Velto.Game.multiplayer;

/// <summary>
/// The quick-start lobby's room: the player's name, the room number and its three player rows, the map
/// choice and, on the master client with company, the start of the match; and the way back to the menu.
/// </summary>
public sealed class quickstartroomcontroller : Behaviour, IRoomsListener
{
    public const int FirstMatchIndex = 10;
    public const int LastMatchIndex = 14;
    public const string PlaceholderText = "Player name";
    public const string ScoreProperty = "score";
    public const string LivesProperty = "lives";
    public const string MapProperty = "map";
    public static readonly Color Mine = new(0f, 1f, 0f, 1f);
    public static readonly Color Theirs = new(0f, 0f, 1f, 1f);

    public int multiplayersceneindex;
    public Text? status;
    public SceneObject? joinroombtn;
    public SceneObject? createroombtn;
    public SceneObject? inputfield;
    public SceneObject? inputfield2;
    public SceneObject? playername;
    public SceneObject? playernameplaceholder;
    public SceneObject? roomnumbertext;
    public SceneObject? startbtn;
    public SceneObject? roomid;
    public SceneObject? playerlisttext1;
    public SceneObject? playerlisttext2;
    public SceneObject? playerlisttext3;
    public SceneObject? nextbtn;
    public SceneObject? prevbtn;
    public SceneObject? nametextcontainer;
    public Text? maptext;
    public MatchCountdown? countdown;

    [NoCopy] private int _playersOnService;
    [NoCopy] private (int Index, int Players, int Score) _logged = (-1, -1, -1);
    [NoCopy] private ShownNumber _map;
    [NoCopy] private string? _waitingFor;

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        startbtn?.SetActive(false);
        roomid?.SetActive(false);
        nametextcontainer?.SetActive(false);
        multiplayersceneindex = FirstMatchIndex;
        var files = this.Progress();
        // A kept name goes through the typed name's rules; one with nothing left keeps "Player name".
        if (files.Exists(ProgressFiles.PlayerName) && TextOf(playernameplaceholder) is { } placeholder
            && PlayerNames.Clean(files.ReadText(ProgressFiles.PlayerName)) is { Length: > 0 } kept)
            placeholder.Value = kept;
        _playersOnService = this.Rooms().PlayersOnService;
    }

    protected override void OnFrame()
    {
        var rooms = this.Rooms();
        var master = rooms.IsMasterClient;
        // Guests see the map the master chose, from the master's own shared choice, and whom they wait for.
        var shownMap = master ? multiplayersceneindex : rooms.CurrentRoom?.MasterClient?.GetInt(MapProperty, FirstMatchIndex) ?? FirstMatchIndex;
        if (maptext is { IsActiveAndEnabled: true }) _map.Show(maptext, "Map ", shownMap - 9);
        ShowWaiting(rooms, master);
        nextbtn?.SetActive(multiplayersceneindex != LastMatchIndex);
        prevbtn?.SetActive(multiplayersceneindex != FirstMatchIndex);
        var players = rooms.PlayerList;
        var canStart = master && players.Count > 1 && countdown is not { Counting: true };
        startbtn?.SetActive(canStart);
        maptext?.Object.SetActive(rooms.InRoom);
        if (!master)
        {
            prevbtn?.SetActive(false);
            nextbtn?.SetActive(false);
        }
        ShowRow(playerlisttext1, players, 0, rooms.LocalPlayer);
        ShowRow(playerlisttext2, players, 1, rooms.LocalPlayer);
        ShowRow(playerlisttext3, players, 2, rooms.LocalPlayer);
        LogDiagnostics(players);
    }

    public void next() => ShareMap(++multiplayersceneindex);

    public void prev() => ShareMap(--multiplayersceneindex);

    private void ShareMap(int index)
    {
        var rooms = this.Rooms();
        if (rooms.InRoom && rooms.IsMasterClient) rooms.SetProperty(MapProperty, index);
    }

    // "Waiting for Player1 to start" on a guest's status line, made again only when the master changes.
    private void ShowWaiting(RoomsService rooms, bool master)
    {
        if (master || status is null || countdown is { Counting: true } || rooms.CurrentRoom?.MasterClient is not { } host)
        {
            _waitingFor = null;
            return;
        }
        if (_waitingFor == host.NickName && status.Value.StartsWith("Waiting for ", StringComparison.Ordinal)) return;
        _waitingFor = host.NickName;
        status.Value = "Waiting for " + host.NickName + " to start";
    }

    /// <summary>The master closes and hides the room and asks every screen for the countdown, at whose end it loads the map.</summary>
    public void startgame()
    {
        var rooms = this.Rooms();
        if (!rooms.IsMasterClient || MatchCountdown.Asked(rooms)) return;
        rooms.SetRoomOpen(false);
        rooms.SetRoomVisible(false);
        rooms.SetProperty(MatchCountdown.StartsProperty, MatchCountdown.Seconds);
    }

    public void dissconnect()
    {
        if (status is not null) status.Value = "Reconnecting..";
        StartSequence(LeaveToMenu(this));
    }

    /// <summary>Disconnects, loads "menu" and waits a frame at a time while the service still reports a connection.</summary>
    public static IEnumerable<Wait> LeaveToMenu(Behaviour leaving)
    {
        // As an iterator, this does nothing until a sequence steps it; calling it without
        // StartSequence neither disconnects nor loads the menu.
        var rooms = leaving.Rooms();
        rooms.Disconnect();
        leaving.Game.LoadScene("menu");
        while (rooms.IsConnected) yield return Wait.NextFrame;
    }

    public void OnJoinedRoom()
    {
        var rooms = this.Rooms();
        if (status is not null) status.Value = "Room Joined";
        ShowRoomPanel(true);
        if (TextOf(roomid) is { } id) id.Value = "Room number: " + rooms.CurrentRoom!.Name;
        Log.Info("joined room");
        RejoinTicket.Remember(Data, Log, rooms.CurrentRoom!.Name, rooms.RejoinKey);
        rooms.NickName = ChooseNickName(rooms.LocalPlayer.ActorNumber);
        // Back after a drop, the server gave the place back with its score and lives.
        if (rooms.CameBack) return;
        rooms.SetProperty(ScoreProperty, 0);
        if (rooms.IsMasterClient) rooms.SetProperty(MapProperty, multiplayersceneindex);
        rooms.SetProperty(LivesProperty, multiplayerhealth.StartLives);
    }

    public void OnLeftRoom() => ShowRoomPanel(false);

    public void OnDisconnected(DisconnectCause cause, string reason) => ShowRoomPanel(false);

    // The typed name wins and is kept for the next visit; else the kept name; else "Player" and the actor number.
    private string ChooseNickName(int actorNumber)
    {
        var typed = PlayerNames.Clean(TextOf(playername)?.Value);
        // A kept name arrives here as the placeholder's text. With nothing typed and the default
        // text still there, actor 2 becomes "Player2", and that fallback is not written to the
        // progress files.
        var placeholder = TextOf(playernameplaceholder)?.Value ?? PlaceholderText;
        if (typed.Length == 0 && placeholder == PlaceholderText) return "Player" + actorNumber.ToString(CultureInfo.InvariantCulture);
        if (typed.Length == 0) return placeholder;
        this.Progress().WriteText(ProgressFiles.PlayerName, typed);
        return typed;
    }

    private static void ShowRow(SceneObject? row, IReadOnlyList<Player> players, int k, Player local)
    {
        if (TextOf(row) is not { } text) return;
        // Rows count from 0, so with two players the third row (k = 2) is blanked, which also
        // clears the name of someone who left.
        if (k >= players.Count)
        {
            text.Value = "";
            return;
        }
        text.Value = players[k].NickName;
        // Compared by user id because two players may carry the same nick name.
        text.Color = players[k].UserId == local.UserId ? Mine : Theirs;
    }

    // The room screen in place of the join controls, or back.
    private void ShowRoomPanel(bool inRoom)
    {
        joinroombtn?.SetActive(!inRoom);
        createroombtn?.SetActive(!inRoom);
        roomnumbertext?.SetActive(!inRoom);
        inputfield?.SetActive(!inRoom);
        inputfield2?.SetActive(!inRoom);
        playername?.SetActive(!inRoom);
        // Only a first setting: the next OnFrame shows the button solely to a master client with
        // at least two players.
        startbtn?.SetActive(inRoom);
        roomid?.SetActive(inRoom);
        nametextcontainer?.SetActive(inRoom);
    }

    // Written when they change, not every frame: the same lines sixty times a second drown the log.
    private void LogDiagnostics(IReadOnlyList<Player> players)
    {
        // A score of -1 means none was read, either because the list is empty or because its count
        // equals the one taken in OnStart; the last log line is then left out.
        var score = players.Count > 0 && players.Count != _playersOnService ? players[0].GetInt(ScoreProperty) : -1;
        var now = (multiplayersceneindex, players.Count, score);
        if (now == _logged) return;
        _logged = now;
        Log.Info(multiplayersceneindex.ToString(CultureInfo.InvariantCulture));
        Log.Info("number of players: " + players.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info("number: " + _playersOnService.ToString(CultureInfo.InvariantCulture));
        if (score >= 0) Log.Info(score.ToString(CultureInfo.InvariantCulture));
    }

    private static Text? TextOf(SceneObject? obj) => obj?.GetComponent<Text>();
}
