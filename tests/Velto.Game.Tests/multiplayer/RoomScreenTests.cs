/*
 * Drives the lobby's room screen with real key presses and typed text, and checks names, field
 * limits, map choice, the start countdown and row colours. Each test takes games from one
 * MatchHarness with ReadyInLobby, joins them with RoomOf or Join, then steps frames until a change
 * has crossed the server to the other games. Join order matters: the first game in is the master,
 * and the expected player numbers and row positions follow from it.
 */
using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.progress;
using Velto.Game.scenes;

namespace Velto.Game.Tests.multiplayer;

public sealed class RoomScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own harness and
    /// its player numbers start from 1.
    /// </summary>
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void NickNames_FollowTheTypedName_TheKeptName_OrTheActorNumber()
    {
        // One game for each source of a name: nothing typed or kept, a typed name, and a kept file
        // holding the text "Player name". That last text counts as no name, so its game becomes
        // Player3, yet the file is left as it was.
        var plain = _net.ReadyInLobby();
        var typing = _net.ReadyInLobby();
        var stale = _net.ReadyInLobby(t => t.WriteRaw(ProgressFiles.PlayerName, "Player name"));
        // The zero-width space, the outer spaces and the tab must all go, while the single space
        // inside the name stays.
        typing.Type(typing.Field("name field"), "  Zed\u200B Vega\t ");
        _net.StepFrames(5);
        _net.RoomOf(plain, typing, stale);

        Assert.Equal(["Player1", "Zed Vega", "Player3"], plain.Rooms.PlayerList.Select(p => p.NickName));
        Assert.Null(plain.T.Raw(ProgressFiles.PlayerName));
        Assert.Equal("Zed Vega", typing.T.Raw(ProgressFiles.PlayerName));
        Assert.Equal("Player name", stale.T.Raw(ProgressFiles.PlayerName));
        // The fallback of -1 tells a score that was set to 0 from one that was never set.
        Assert.All(new[] { plain, typing, stale }, g => Assert.Equal(0, g.Rooms.LocalPlayer.GetInt(quickstartroomcontroller.ScoreProperty, -1)));

        // The next visit shows the kept name and uses it when nothing is typed.
        var number = typing.Rooms.CurrentRoom!.Name;
        // The room's number was read first, while the game was still in the room; leaving ends the
        // connection that CurrentRoom comes from.
        typing.Press(Key.Escape);
        _net.StepUntil(() => typing.SceneName == MenuScene.Name && typing.Rooms.IsFullyDisconnected, "the way back to the menu");
        typing.T.Game.LoadScene(LobbyScene.Name);
        _net.StepUntil(() => typing.SceneName == LobbyScene.Name && typing.Status.StartsWith("Connected", StringComparison.Ordinal), "the lobby again");
        Assert.Equal("Zed Vega", typing.Room.playernameplaceholder!.GetComponent<Engine.UI.Text>()!.Value);
        _net.Join(typing, number);
        // A return through the menu is a new join, so the player gets number 4 after the three
        // already given, not its old 2.
        _net.StepUntil(() => plain.Rooms.PlayerList.Any(p => p.ActorNumber == 4 && p.NickName == "Zed Vega"), "the kept name to reach the room");
    }

    /// <summary>
    /// The fifth case cuts 30 characters to the limit of 25. The last has 23 letters, two spaces
    /// and two letters: cutting at 25 leaves the two spaces at the end, so the name must be trimmed
    /// after the cut as well, which gives 23.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("   ", "")]
    [InlineData("\u200B\u200E", "")]
    [InlineData(" a\u0007b ", "ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwxy")]
    [InlineData("abcdefghijklmnopqrstuvw  yz", "abcdefghijklmnopqrstuvw")]
    public void ATypedName_IsTrimmedBoundedAndFreeOfControlAndFormatCharacters(string typed, string kept) =>
        Assert.Equal(kept, PlayerNames.Clean(typed));

    [Fact]
    public void TheFields_TakeOnlyWhatTheirRulesAllow()
    {
        var g = _net.ReadyInLobby();
        // The letter and the dash are refused without using up room: the digits 12345678 remain,
        // and the first six are kept.
        g.Type(g.Field("room number field"), "12a3-45678");
        _net.StepFrames(5);
        g.Type(g.Field("name field"), new string('n', 40));
        _net.StepFrames(5);

        Assert.Equal("123456", g.Field("room number field").Text);
        Assert.Equal(PlayerNames.MaxLength, g.Field("name field").Text.Length);
    }

    [Fact]
    public void TheMasterAlone_ChoosesTheMap_AndOnlyWithCompanyMayStart_WhileAGuestSeesTheChoiceAndWhomItWaitsFor()
    {
        var master = _net.ReadyInLobby();
        var guest = _net.ReadyInLobby();
        master.Press(Key.C);
        _net.StepUntil(() => master.Rooms.InRoom, "the room");
        _net.StepFrames(2);
        // With nobody else in the room the master is offered neither the start nor the map
        // buttons, though the map's name already shows.
        Assert.Null(master.ShownButton("start"));
        Assert.Equal("Map 1", master.Room.maptext!.Value);
        Assert.True(master.Room.maptext.Object.ActiveInHierarchy);
        Assert.Null(master.ShownButton("previous map"));

        _net.Join(guest, master.Rooms.CurrentRoom!.Name);
        _net.StepUntil(() => master.Rooms.PlayerList.Count == 2, "the master to see the guest");
        _net.StepFrames(2);
        Assert.NotNull(master.ShownButton("start"));
        foreach (var name in new[] { "start", "previous map", "next map" }) Assert.Null(guest.ShownButton(name));
        Assert.True(guest.Room.maptext!.Object.ActiveInHierarchy);
        Assert.Equal("Map 1", guest.Room.maptext.Value);
        Assert.Equal("Waiting for " + master.Rooms.LocalPlayer.NickName + " to start", guest.Status);
        // Calls the start directly, past the button the guest does not have; the scene check
        // further down shows the guest still in the lobby.
        guest.Room.startgame();

        // Four presses go from Map 1 to Map 5, the last one; the fifth press after the loop must
        // change nothing.
        for (var i = 0; i < 4; i++)
        {
            master.Press(Key.Right);
            _net.StepFrames(2);
        }
        master.Press(Key.Right);
        _net.StepFrames(2);
        // The index is the scene's build index, not the map's number: Map 5 is
        // MatchScenes.Names[4] with build index 14, as the loaded scene confirms at the end.
        Assert.Equal(14, master.Room.multiplayersceneindex);
        Assert.Equal("Map 5", master.Room.maptext.Value);
        _net.StepUntil(() => guest.Room.maptext.Value == "Map 5", "the guest to see the master's choice");
        Assert.Null(master.ShownButton("next map"));
        Assert.NotNull(master.ShownButton("previous map"));
        Assert.True(MatchScenes.IsMatch(guest.SceneName) == false && guest.SceneName == LobbyScene.Name);

        master.Press(Key.Enter);
        _net.StepUntil(() => guest.SceneName == MatchScenes.Names[4] && master.SceneName == MatchScenes.Names[4], "both games to load map 5");
        Assert.Equal(14, guest.Scene.BuildIndex);
    }

    [Fact]
    public void TheStart_CountsDownOnEveryScreen_ThenEveryoneLoadsTheMap_AndAMasterLeavingStopsIt()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(a, b, c);
        var all = new[] { a, b, c };
        a.Press(Key.Enter);
        // The master counts from the frame of its press, the next one.
        var from = a.T.Game.Clock.Time + 1 / 60.0;
        _net.StepUntil(() => all.All(g => Counted(g) == "3"), "every screen to count from 3");
        Assert.All(all, g => Assert.Equal("The match starts in 3", g.Status));
        Assert.Null(a.ShownButton("start"));
        // A second press during the count, while the start button is hidden, must not disturb it.
        a.Press(Key.Enter);
        _net.StepUntil(() => all.All(g => Counted(g) == "1"), "the count to reach 1");
        Assert.All(all, g => Assert.Equal(LobbyScene.Name, g.SceneName));

        _net.StepUntil(() => all.All(g => MatchScenes.IsMatch(g.SceneName)), "every game to load the match");
        // Measured on a's game clock. The lower bound allows three frames at 60 a second (0.05 s);
        // the upper one leaves half a second for the last game to load.
        Assert.InRange(a.T.Game.Clock.Time - from, MatchCountdown.Seconds - 0.05, MatchCountdown.Seconds + 0.5);
        Assert.All(all, g => Assert.Equal(MatchScenes.Names[0], g.SceneName));

        // A master gone before the end takes the count with it; the guests wait for the new master.
        var (d, e) = (_net.ReadyInLobby(), _net.ReadyInLobby());
        _net.RoomOf(d, e);
        d.Press(Key.Enter);
        _net.StepUntil(() => Counted(e) == "3", "the guest's count");
        _net.Quit(d);
        _net.StepUntil(() => e.Rooms.IsMasterClient && Counted(e) == "", "the count to stop");
        // Runs the whole length of a count and half a second more, so a count that was only hidden
        // and still running would have loaded the match by now.
        _net.StepFrames(MatchCountdown.Seconds * 60 + 30);
        Assert.Equal(LobbyScene.Name, e.SceneName);
    }

    /// <summary>
    /// The text is empty when no count is running, which is how the tests see that one has stopped.
    /// </summary>
    private static string Counted(PlayerGame g) => g.Scene.FindFirst<MatchCountdown>()!.number!.Value;

    [Fact]
    public void EachDevice_ShowsThreeRows_WithExactlyItsOwnInGreen()
    {
        var games = new[] { _net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby() };
        _net.RoomOf(games[0], games[1], games[2]);
        _net.StepFrames(3);

        for (var i = 0; i < games.Length; i++)
        {
            Assert.Equal(["Player1", "Player2", "Player3"], games[i].Rows);
            var colours = games[i].RowTexts.Select(t => t.Color).ToArray();
            // Row i is the player of games[i] because they joined in that order. One green row and
            // two of the other colour account for all three, so no row can have a third colour.
            Assert.Equal(quickstartroomcontroller.Mine, colours[i]);
            Assert.Single(colours, c => c == quickstartroomcontroller.Mine);
            Assert.Equal(2, colours.Count(c => c == quickstartroomcontroller.Theirs));
        }
    }
}
