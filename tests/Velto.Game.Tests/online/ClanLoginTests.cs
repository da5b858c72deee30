/*
 * Drives the clan login screen in whole games against a real server, by typing into its form,
 * pressing its keys and stepping frames until a state shows. A login passes through the identity
 * provider to the back-end; then the start button appears, and pressing it joins the clan room,
 * after a directory look-up if the account has no seat. Each wait must come before the assertions
 * that depend on it, since answers arrive only as frames are stepped. Expected texts are compared
 * exactly, so their spelling has to match the screen's.
 */
using Velto.Engine.Input;
using Velto.Engine.UI;
using Velto.Game.online;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.online;

[Collection(ClanCollection.Name)]
public sealed class ClanLoginTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own server,
    /// accounts and records, and the same account name can be used again.
    /// </summary>
    private readonly ClanFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ANewPlayer_RegistersThroughTheForm_GetsTheStartButtonWithRoom0_AndTheNameInTheFile_WhichALogOutKeeps()
    {
        var game = _f.NewGame();
        var login = ClanFixture.Login(game);
        _f.Harness.StepUntil(() => login._message == "VELTO ID initialized", "the provider to initialise");
        Assert.Equal("LOGIN WITH VELTO ID", login.logintext!.Value);
        Assert.Equal("100", login.ztext!.Value);
        // Before any login the file already holds the default name, which the profile's name
        // replaces further down.
        Assert.Equal("Player", File.ReadAllText(game.T.DataPath + ProgressFiles.DisplayName));
        // The message is looked up among the GUI's draw commands by its text; Single also fails if
        // it is drawn twice. Its rectangle is the whole 1280 by 720 screen, and the style puts the
        // words at the bottom centre.
        var message = game.T.Game.Gui.Commands.Single(c => c.Text == login._message);
        Assert.Equal((0f, 0f, 1280f, 720f), (message.Rect.X, message.Rect.Y, message.Rect.Width, message.Rect.Height));
        Assert.Equal(new GuiStyle(40, Velto.Engine.Maths.Color.White, TextAnchor.LowerCenter, WordWrap: true), message.Style);

        _f.LogIn(game, "Ada Lovelace", register: true);
        _f.UntilStart(game);
        // The start button and the profile's name are waited for separately, as one may be there
        // before the other.
        _f.Harness.StepUntil(() => login.displayname is not null, "the profile's name");
        Assert.Equal("Connected to Game server", login._message);
        Assert.Equal("LOGGED IN WITH VELTO ID", login.logintext.Value);
        // A new account has no seat yet, which the screen holds as room 0.
        Assert.Equal(0, login.roomnumber);
        Assert.True(game.T.Game.Log.Contains("No Ancestor", Engine.Platform.LogLevel.Debug), "a trace line, off the console by default");
        Assert.Equal("Ada Lovelace", File.ReadAllText(game.T.DataPath + ProgressFiles.DisplayName));
        var account = login.myzorvakid;
        Assert.False(string.IsNullOrEmpty(account));

        // The login button now logs out of the provider only.
        game.Press(Key.Enter);
        _f.Harness.StepFrames(3);
        Assert.Equal("Logged out from VELTO ID", login._message);
        Assert.Equal("LOGIN WITH VELTO ID", login.logintext.Value);
        // The back-end login outlives the provider's: the account id, the start button and the
        // stored name all stay, so the player could still start.
        Assert.Equal(account, login.myzorvakid);
        Assert.True(login.startbtn!.ActiveSelf);
        Assert.True(ClanFixture.Online(game).Backend.IsLoggedIn);
        Assert.Equal("Ada Lovelace", File.ReadAllText(game.T.DataPath + ProgressFiles.DisplayName));
    }

    /// <summary>
    /// F4 ends more than Enter does on the same screen: the start button and the account row go as
    /// well, where Enter leaves the start button up.
    /// </summary>
    [Fact]
    public void OnceLoggedIn_TheScreenSaysWhoseAccount_AndThePlainLogOutEndsTheLoginAndTheStart()
    {
        var game = _f.NewGame();
        var login = ClanFixture.Login(game);
        _f.Harness.StepUntil(() => login._message == "VELTO ID initialized", "the provider to initialise");
        // The row is hidden until there is an account to name.
        Assert.False(login.accountrow!.ActiveSelf);

        // The whole account name, not the display name's 25 characters.
        const string name = "Grace Brewster Murray Hopper 1906";
        _f.LogIn(game, name, register: true);
        _f.UntilStart(game);
        _f.Harness.StepUntil(() => login.accounttext!.Value == "Logged in as " + name, "the account's name");
        Assert.True(login.accountrow.ActiveInHierarchy);

        game.Press(Key.F4);
        _f.Harness.StepFrames(3);
        Assert.Equal("Logged out from VELTO ID", login._message);
        Assert.False(ClanFixture.Online(game).Identity.IsLoggedIn);
        Assert.False(login.accountrow.ActiveSelf);
        Assert.False(login.startbtn!.ActiveSelf);
        Assert.Equal("LOGIN WITH VELTO ID", login.logintext!.Value);
    }

    [Fact]
    public void TheMenusPlayWithFriendsPanel_LeadsToTheClanLogin_AndItsBackButtonToTheMenu()
    {
        var game = _f.NewGame(scene: MenuScene.Name);
        _f.Harness.StepFrames(2);
        game.Press(Key.F);
        // The panel needs a few frames to open before N can act on it.
        _f.Harness.StepFrames(2);
        game.Press(Key.N);
        _f.Harness.StepUntil(() => game.SceneName == ClanLoginScene.Name, "the clan login");
        _f.Harness.StepFrames(5);
        game.Press(Key.Escape);
        _f.Harness.StepUntil(() => game.SceneName == MenuScene.Name, "the menu");
    }

    /// <summary>
    /// The first name has 30 characters and loses its last five; the second has exactly 25 and must
    /// come through whole, which pins the limit from both sides.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234", "abcdefghijklmnopqrstuvwxy")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrstuvwxy")]
    public void TheDisplayName_IsTheProfileNameCutTo25(string account, string shown)
    {
        var game = _f.NewGame();
        _f.LogIn(game, account, register: true);
        var login = ClanFixture.Login(game);
        // The log line comes once the back-end has answered, so waiting for it means that the name
        // has made the whole trip before the screen and the file are read.
        _f.Harness.StepUntil(() => game.T.Game.Log.Contains("The player's display name is now: "), "the back-end to store the name");
        Assert.Equal(shown, login.displayname);
        Assert.Equal(shown, File.ReadAllText(game.T.DataPath + ProgressFiles.DisplayName));
        Assert.True(game.T.Game.Log.Contains("The player's display name is now: " + shown));
    }

    [Fact]
    public void ARememberedLogin_LogsInOnTheNextVisit_WithoutTheForm()
    {
        var first = _f.NewGame();
        _f.LogIn(first, "remembered", register: true);
        _f.UntilStart(first);

        // The second game gets the first one's data folder, and with it the remembered login. The
        // form is not touched, so the start button can only come from that login.
        var next = _f.NewGame(dataPath: first.T.DataPath);
        _f.UntilStart(next);
        Assert.Equal("Connected to Game server", ClanFixture.Login(next)._message);
        Assert.Equal(ClanFixture.Login(first).myzorvakid, ClanFixture.Login(next).myzorvakid);
    }

    [Fact]
    public void ARememberedLoginTheFolderRefuses_CostsOneLine_AndHoldsForThisRun_ThroughLogOutAndBack()
    {
        var game = _f.NewGame();
        // A folder in the file's place refuses both the write and the deletion, as a read-only folder does.
        Directory.CreateDirectory(game.T.DataPath + Velto.Game.platform.RememberedLogin.File + "/inside");
        // Names the one error this test expects, the refused write of the login file.
        game.T.AllowError("Could not write progress file \"/identitylogin.txt\"");
        _f.LogIn(game, "unwritten", register: true);
        _f.UntilStart(game);
        var identity = ClanFixture.Online(game).Identity;
        // The token is there although the file could not be written, so this run keeps its login
        // in memory.
        Assert.NotNull(identity.CurrentAccessToken);

        game.Press(Key.Enter);
        _f.Harness.StepFrames(3);
        Assert.Equal("Logged out from VELTO ID", ClanFixture.Login(game)._message);
        // The log-out drops the token from memory even though the file's place refuses the
        // deletion too.
        Assert.Null(identity.CurrentAccessToken);
        // Both the write and the deletion are refused, yet only one entry about the file may reach
        // the log.
        Assert.Single(game.T.Game.Log.Recent, e => e.Text.Contains("identitylogin.txt"));
    }

    [Fact]
    public void AWrongPassword_SaysAuthenticationFailed_AndOffersTheLoginAgain()
    {
        // The account has to exist, so that the refusal is about the password and not about an
        // unknown name.
        _f.Device().Player("wrong password");
        var game = _f.NewGame();
        game.T.AllowError("Authentication failed");
        game.T.AllowError("401");
        game.T.AllowError("400");
        var login = ClanFixture.Login(game);
        _f.Harness.StepUntil(() => ClanFixture.Online(game).Identity.IsInitialized, "the provider");
        // The form is filled in by hand because the fixture's LogIn types the correct password.
        game.Type(login.namefield!, "wrong password");
        _f.Harness.StepFrames(5);
        game.Type(login.passwordfield!, "not the one");
        _f.Harness.StepFrames(5);
        // "not the one" has 11 characters, spaces included, and shows as 11 asterisks.
        Assert.Equal("***********", login.passwordfield!.TextComponent!.Value);
        game.Press(Key.Enter);
        _f.Harness.StepUntil(() => login._message == "Authentication failed", "the refusal");
        Assert.Equal("LOGIN WITH VELTO ID", login.logintext!.Value);
        Assert.False(login.startbtn!.ActiveSelf);
    }

    [Fact]
    public void ALoginResultWithoutAnObject_CountsAsSuccess()
    {
        var game = _f.NewGame();
        var login = ClanFixture.Login(game);
        _f.Harness.StepUntil(() => ClanFixture.Online(game).Identity.IsInitialized, "the provider");
        var identity = ClanFixture.Online(game).Identity;
        var device = _f.Device().Player("no result");
        var done = false;
        // Logs in through the game's own identity client instead of the form, so the provider's
        // login is complete before the screen's handler is called by hand.
        identity.LogIn("no result", ClanDevice.Password, _ => done = true, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        _f.Harness.StepUntil(() => done, "the provider's login");

        login.OnFacebookLoggedIn(null);
        // No frame is stepped between the call and this check, so the handler itself must have set
        // the message.
        Assert.Equal("Succesfully Logged in \nContatcing with Game server...", login._message);
        _f.UntilStart(game);
        // The device and the game are logged in to the same account, so both must hold the same
        // id.
        Assert.Equal(device.Backend.AccountId, login.myzorvakid);
    }

    [Fact]
    public void LosingTheRoomsConnection_SaysDisconnected_ThenReconnecting_ThenGoesToTheMenu()
    {
        var game = _f.NewGame();
        _f.LogIn(game, "cut off", register: true);
        _f.UntilStart(game);
        game.Rooms.Disconnect();
        _f.Harness.StepUntil(() => game.SceneName == "menu", "the menu");
        // By now the menu has replaced the login screen, so its passing messages can only be found
        // in the log.
        var log = game.T.Game.Log;
        Assert.True(log.Contains("Disconnected"));
        Assert.True(log.Contains("Reconnecting.."));
    }

    [Fact]
    public void ComingBackWithTheConnectionStillOpen_TakesItAsItIs_NotAsALoss()
    {
        var game = _f.NewGame();
        _f.Harness.StepUntil(() => ClanFixture.Login(game)._message == "VELTO ID initialized", "the first visit");
        game.T.Game.LoadScene(ClanLoginScene.Name);
        _f.Harness.StepFrames(2);
        // Loading the scene again builds a new login object; the one from the first visit would no
        // longer change.
        var again = ClanFixture.Login(game);
        _f.Harness.StepUntil(() => again._message == "VELTO ID initialized", "the second visit");
        // Thirty more frames give a connection wrongly taken as lost the time to be reported and
        // to lead to the menu.
        _f.Harness.StepFrames(30);
        Assert.Equal(ClanLoginScene.Name, game.SceneName);
        Assert.False(game.T.Game.Log.Contains("Disconnected"));
    }

    /// <summary>
    /// The account holds seat 7 of room 5, so the start button joins room "5" directly. The ETags
    /// of the open-room record and of room 1, the room a fresh directory hands out, are taken first
    /// and must be the same afterwards.
    /// </summary>
    [Fact]
    public void AReturningPlayer_JoinsTheStoredRoomByItsBareNumber_WritesTheAccountId_AndLeavesTheDirectoryAlone()
    {
        var device = _f.Device().Player("returning");
        _f.Seat(device, 5, 7);
        var openBefore = device.Get(ClanDirectory.OpenRoomPath).ETag;
        var roomBefore = device.Get(ClanDirectory.RoomPath(1)).ETag;

        var game = _f.NewGame();
        // Logs in without registering, since the device has already made the account.
        _f.LogIn(game, "returning");
        _f.UntilStart(game);
        var login = ClanFixture.Login(game);
        Assert.Equal(5, login.roomnumber);
        game.Press(Key.S);
        _f.Harness.StepUntil(() => game.Rooms.InRoom, "the clan room");

        Assert.Equal("5", game.Rooms.CurrentRoom!.Name);
        Assert.Equal(40, game.Rooms.CurrentRoom.MaxPlayers);
        Assert.Equal(device.Backend.AccountId, File.ReadAllText(game.T.DataPath + ProgressFiles.AccountId));
        Assert.Equal(openBefore, device.Get(ClanDirectory.OpenRoomPath).ETag);
        Assert.Equal(roomBefore, device.Get(ClanDirectory.RoomPath(1)).ETag);
        _f.Harness.StepUntil(() => game.SceneName == ClanMatchScene.Name, "the clan match");

        // The clan room's number typed into the quick-start lobby joins nothing.
        var stranger = _f.Harness.ReadyInLobby();
        _f.Harness.TypeRoomNumber(stranger, "5");
        _f.Harness.StepUntil(() => stranger.T.Game.Log.Contains("Could not join the room: There is no room named \"5\"."), "the refusal");
        Assert.False(stranger.Rooms.InRoom);
        // The seated player is still alone in the clan room after the stranger's attempt.
        Assert.Single(game.Rooms.PlayerList);
    }

    [Fact]
    public void ANewPlayersStart_TakesTheNextSeat_WaitingMeanwhile_AndJoinsTheRoomNamedByItsNumber()
    {
        var reader = _f.Device().Player("reader");
        // With 6 members in room 1 the newcomer gets seat 7, and the record must read 7 at the
        // end.
        _f.SetRecord(ClanDirectory.RoomPath(1), "1", 6);
        var game = _f.NewGame();
        _f.LogIn(game, "newcomer", register: true);
        _f.UntilStart(game);
        var login = ClanFixture.Login(game);
        game.Press(Key.S);
        // Two frames after the press the look-up is still under way: the count shows its waiting
        // value, and the button takes no second press.
        _f.Harness.StepFrames(2);
        Assert.Equal("-10", login.ztext!.Value);
        Assert.False(login.startbtn!.GetComponentInChildren<Button>()!.Interactable);

        _f.Harness.StepUntil(() => game.SceneName == ClanMatchScene.Name, "the clan match");
        Assert.Equal("1", game.Rooms.CurrentRoom!.Name);
        Assert.Equal("newcomer", game.Rooms.LocalPlayer.NickName);
        Assert.Equal(7, reader.Record(ClanDirectory.RoomPath(1)).roomcount);
        Assert.Equal(login.myzorvakid, File.ReadAllText(game.T.DataPath + ProgressFiles.AccountId));
    }
}
