using System.Globalization;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.Time;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.progress;
using Velto.Online.Backend;
using Velto.Online.Http;
using Velto.Online.Rooms;

namespace Velto.Game.online;

/// <summary>
/// The clan login screen: connects to the rooms service, logs the player in with the identity provider
/// (a remembered login logs in by itself), then in to the back-end, takes the provider's name as display
/// name, reads the player's clan room and shows the start button, which joins that room or first takes a
/// seat in the clan directory. Every step shows as one large message over the screen; losing the rooms
/// connection goes back to the menu.
/// </summary>
public sealed class zorvaklogin : Behaviour, IRoomsListener
{
    public const int MaxDisplayName = 25;
    public const int ClanMatchIndex = 3;
    public const string NoDisplayName = "Player";
    public const int MessageFontSize = 40;
    public const string NoTokenMessage = "The server did not let you into the clan room: ";

    public string _message = "";
    public Text? logintext;
    public SceneObject? startbtn;
    public string? displayname;
    public int roomnumber;
    public string zorVakIDPath = "";
    public Text? ztext;
    public string? myzorvakid;
    public string displayNameFile = "";

    /// <summary>"Logged in as" the account's name, and the plain Log out beside it; shown while logged in.</summary>
    public Text? accounttext;
    public SceneObject? accountrow;

    /// <summary>The login form: the provider account's name and password.</summary>
    public InputField? namefield;
    public InputField? passwordfield;

    [NoCopy] private ClanDirectory? _directory;
    [NoCopy] private bool _initializing;
    [NoCopy] private string? _account;

    /// <summary>Rooms-service room options of every join made here.</summary>
    public static RoomOptions Options => new(ClanDirectory.RoomSize, IsVisible: true, IsOpen: true, RoomKind.Clan);

    private OnlineClients Online => Services.Get<OnlineClients>();

    private string Provider => Online.Settings.ProviderName;

    /// <summary>The look-up of the clan directory behind the start button.</summary>
    public ClanDirectory Directory => _directory ??= new ClanDirectory(Online.Documents, Online.Backend, Log)
    {
        ShowCount = count => SetCount(count),
        Later = (seconds, act) => StartSequence(After(seconds, act)),
        ShowMessage = message =>
        {
            SetMessage(message);
            SetStartEnabled(true);
        },
    };

    protected override void OnEnable() => this.Rooms().AddListener(this);

    protected override void OnDisable() => this.Rooms().RemoveListener(this);

    protected override void OnStart()
    {
        zorVakIDPath = Data.PathOf(ProgressFiles.AccountId);
        displayNameFile = Data.PathOf(ProgressFiles.DisplayName);
        SetMessage("Initializing " + Provider + "...");
        SetCount("100");
        Log.Debug("connecting");
        // A connection left from another screen is taken as it is: dropping it would read as a lost one.
        var rooms = this.Rooms();
        if (rooms.InRoom) rooms.LeaveRoom();
        else if (rooms.State == ClientState.ConnectedToMaster) OnConnectedToMaster();
        else if (rooms.IsFullyDisconnected) rooms.Connect();
        this.Progress().Ensure(ProgressFiles.DisplayName, NoDisplayName);
    }

    /// <summary>Shows the text in the message area and logs it, as an error when <paramref name="error"/> is set.</summary>
    public void SetMessage(string message, bool error = false)
    {
        _message = message;
        if (error) Log.Error(message);
        else Log.Info(message);
    }

    public void OnConnectedToMaster()
    {
        var rooms = this.Rooms();
        Log.Info("Connected to the rooms service in region " + rooms.Region);
        rooms.AutomaticallySyncScene = true;
        Initialize();
        if (Online.Identity.IsLoggedIn) LoginToBackend();
    }

    public void OnFacebookInitialized()
    {
        _initializing = false;
        SetMessage(Provider + " initialized");
        if (!Online.Identity.IsLoggedIn)
        {
            SetLoginText("LOGIN WITH " + Provider);
            return;
        }
        SetLoginText("LOGGED IN WITH " + Provider);
        LoginToBackend();
    }

    /// <summary>The login button: logs out of the provider when logged in, else logs in with the form's name and password.</summary>
    public void fblogin()
    {
        var identity = Online.Identity;
        if (identity.IsLoggedIn)
        {
            LogOutOfProvider();
            return;
        }
        SetMessage("Logging into " + Provider + "...");
        identity.LogIn(namefield?.Text ?? "", passwordfield?.Text ?? "", _ => OnFacebookLoggedIn(null), OnFacebookLoggedIn);
    }

    /// <summary>The plain Log out beside the account's name: out of the provider, and no start until the next login.</summary>
    public void logout()
    {
        if (!Online.Identity.IsLoggedIn) return;
        LogOutOfProvider();
        startbtn?.SetActive(false);
    }

    private void LogOutOfProvider()
    {
        SetMessage("Logged out from " + Provider);
        Online.Identity.LogOut();
        _account = null;
    }

    /// <summary>The register button: makes the provider account of the form's name and password, then logs in with it.</summary>
    public void register()
    {
        SetMessage("Registering with " + Provider + "...");
        Online.Identity.Register(namefield?.Text ?? "", passwordfield?.Text ?? "", fblogin,
            error => SetMessage("Registration failed: " + error.Message, true));
    }

    /// <summary>The end of a login attempt: an error fails it; no error, or no result at all, goes on to the back-end.</summary>
    public void OnFacebookLoggedIn(ServiceError? result)
    {
        if (result is not null && result.Message.Length > 0)
        {
            SetMessage("Authentication failed", true);
            Log.Error(result.ToString());
            SetLoginText("LOGIN WITH " + Provider);
            return;
        }
        SetMessage("Succesfully Logged in \nContatcing with Game server...");
        LoginToBackend();
    }

    protected override void OnPhysicsStep()
    {
        var identity = Online.Identity;
        SetLoginText((identity.IsLoggedIn ? "LOGGED IN WITH " : "LOGIN WITH ") + Provider);
        ShowAccount(identity.IsLoggedIn);
        if (identity.IsLoggedIn && !identity.IsInitialized) Initialize();
    }

    // Until the profile answers, the row says only that a login holds.
    private void ShowAccount(bool loggedIn)
    {
        accountrow?.SetActive(loggedIn);
        if (!loggedIn || accounttext is null) return;
        var shown = _account is null ? "Logged in" : "Logged in as " + _account;
        if (accounttext.Value != shown) accounttext.Value = shown;
    }

    public void OnZorvakFacebookAuthComplete(BackendLogin result)
    {
        Online.Identity.Request("me?fields=name", GetFacebookData, error => Log.Error("The profile request failed: " + error));
        SetMessage("Connected to Game server");
        GetUserRoom(result.AccountId);
        myzorvakid = result.AccountId;
    }

    public void OnZorvakFacebookAuthFailed(ServiceError error)
    {
        SetMessage("Authentication failed", true);
        Log.Error(error.ToString());
    }

    /// <summary>The profile's name, cut to 25 characters, becomes the display name here, in its file and on the back-end.</summary>
    public void GetFacebookData(IReadOnlyDictionary<string, string> result)
    {
        var name = result.GetValueOrDefault("name") ?? "";
        _account = name;
        if (name.Length > MaxDisplayName) name = name[..MaxDisplayName];
        displayname = name;
        Log.Debug(name);
        var progress = this.Progress();
        if (progress.Exists(ProgressFiles.DisplayName)) progress.WriteText(ProgressFiles.DisplayName, name);
        Online.Backend.UpdateDisplayName(name, stored => Log.Info("The player's display name is now: " + stored),
            error => Log.Error(error.ToString()));
        Log.Debug("fbName: " + name);
    }

    /// <summary>Reads the player's user data: the stored clan room, then the start button.</summary>
    public void GetUserRoom(string accountId) =>
        Online.Backend.GetUserData(accountId, data =>
        {
            Log.Debug("Got user data:");
            startbtn?.SetActive(true);
            if (data.TryGetValue(ClanDirectory.RoomKey, out var room)) roomnumber = RoomNumber(room);
            else Log.Debug("No Ancestor");
        }, error =>
        {
            Log.Info("Got error retrieving user data:");
            Log.Info(error.ToString());
        });

    public void OnDisconnected(DisconnectCause cause, string reason)
    {
        startbtn?.SetActive(false);
        SetMessage("Disconnected");
        this.Rooms().PartingNotice = ConnectionWords.Of(cause, reason);
        dissconnect();
    }

    public void dissconnect()
    {
        SetMessage("Reconnecting..");
        StartSequence(disconnectandload());
    }

    public IEnumerable<Wait> disconnectandload()
    {
        var rooms = this.Rooms();
        rooms.Disconnect();
        Game.LoadScene("menu");
        while (rooms.IsConnected) yield return Wait.NextFrame;
    }

    public void OnJoinRoomFailed(string reason) => Refused("Could not join the clan room: " + reason);

    public void OnCreateRoomFailed(string reason) => Refused("Could not create the clan room: " + reason);

    private void Refused(string message)
    {
        SetMessage(message, true);
        SetStartEnabled(true);
    }

    /// <summary>The start button: joins the stored room, or first takes a seat in the directory. Waits while a look-up runs.</summary>
    public void joinrooom()
    {
        if (Directory.Busy) return;
        Log.Debug(" room no." + Decimal(roomnumber));
        if (roomnumber != 0)
        {
            Log.Debug("joining room" + Decimal(roomnumber));
            this.Progress().WriteText(ProgressFiles.AccountId, myzorvakid ?? "");
            JoinClanRoom(roomnumber);
        }
        else
        {
            createroom();
        }
        NameLocalPlayer();
        Log.Debug("joining");
    }

    /// <summary>A directory look-up; the start button waits until it ends.</summary>
    public void createroom()
    {
        if (Directory.LookUp(createorjoin)) SetStartEnabled(false);
    }

    /// <summary>Joins the rooms-service room named by the bare room number.</summary>
    public void createorjoin(int n)
    {
        NameLocalPlayer();
        this.Progress().WriteText(ProgressFiles.AccountId, myzorvakid ?? "");
        JoinClanRoom(n);
    }

    /// <summary>
    /// The rooms server opens a clan room only to a token naming a seat in it: the player's token, which names the
    /// seat the server recorded, is presented on the connection before the join.
    /// </summary>
    private void JoinClanRoom(int n) =>
        Online.Backend.GetConnectToken(token =>
        {
            var rooms = this.Rooms();
            rooms.PresentToken(token);
            rooms.JoinOrCreateRoom(Decimal(n), Options);
        }, error =>
        {
            SetMessage(NoTokenMessage + error.Message, true);
            SetStartEnabled(true);
        });

    /// <summary>User data "room" := the current rooms-service room's name.</summary>
    public void SetUserData()
    {
        if (this.Rooms().CurrentRoom is { } room) Directory.SetUserRoom(room.Name, () => { });
    }

    public void quickcancel() => this.Rooms().LeaveRoom();

    public void OnJoinedRoom()
    {
        NameLocalPlayer();
        Log.Debug("starting game");
        this.Rooms().LoadScene(ClanMatchIndex);
    }

    protected override void OnGui(Gui gui) =>
        gui.Label(new Rect(0f, 0f, Screen.Width, Screen.Height), _message,
            new GuiStyle(MessageFontSize, Color.White, TextAnchor.LowerCenter, WordWrap: true));

    private static IEnumerable<Wait> After(float seconds, Action act)
    {
        yield return Wait.Seconds(seconds);
        act();
    }

    private void Initialize()
    {
        if (_initializing) return;
        _initializing = true;
        Online.Identity.Initialize(OnFacebookInitialized, error =>
        {
            _initializing = false;
            Log.Error($"{Provider} could not be initialized: {error}");
        });
    }

    private void LoginToBackend()
    {
        var token = Online.Identity.CurrentAccessToken?.TokenString ?? "";
        Online.Backend.LoginWithAccessToken(token, createAccount: true, OnZorvakFacebookAuthComplete, OnZorvakFacebookAuthFailed);
    }

    private void NameLocalPlayer()
    {
        var rooms = this.Rooms();
        rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 0);
        rooms.NickName = displayname ?? "";
    }

    private int RoomNumber(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Warning($"The stored clan room \"{text}\" is not a number; a new seat will be looked up.");
        return 0;
    }

    private void SetLoginText(string text)
    {
        if (logintext is not null) logintext.Value = text;
    }

    private void SetCount(string text)
    {
        if (ztext is not null) ztext.Value = text;
    }

    private void SetStartEnabled(bool enabled)
    {
        if (startbtn?.GetComponentInChildren<Button>() is { } button) button.Interactable = enabled;
    }

    private static string Decimal(int n) => ClanDirectory.Decimal(n);
}
