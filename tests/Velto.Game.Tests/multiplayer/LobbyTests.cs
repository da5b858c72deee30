/*
 * Checks the way from the menu through the lobby into a room, and back out, with whole games
 * stepped in one process against a real rooms server. The harness owns the server and the games; a
 * key press is only scheduled for a game's next frame, so no game acts on it until StepFrames or
 * StepUntil runs that frame. Answers from the server take an unknown number of frames, which is
 * why they are waited for by condition. xUnit builds a new instance for every test, so each has
 * its own server and its actor numbers start again at 1.
 */
using Velto.Engine.Input;
using Velto.Game.multiplayer;
using Velto.Game.scenes;
using Velto.Online.Rooms;

namespace Velto.Game.Tests.multiplayer;

public sealed class LobbyTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void ThreeGames_CreateAndJoinByNumber_AndTheRoomRefusesAFourthAndAnyoneOnceStarted()
    {
        var (a, b, c, d) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        var number = _net.RoomOf(a, b, c);

        Assert.Matches("^[0-9]{6}$", number);
        // InRange includes both ends while RoomNumberEnd itself is outside the range, hence the 1
        // taken off.
        Assert.InRange(int.Parse(number), quickstartlobbycontroller.LowestRoomNumber, quickstartlobbycontroller.RoomNumberEnd - 1);
        // RoomOf lets one guest in before the next one tries, so the actor numbers follow the
        // order of its arguments.
        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(g => g.Rooms.LocalPlayer.ActorNumber));
        Assert.Equal("Room Joined", a.Status);
        Assert.All(new[] { b, c }, g => Assert.Equal("Waiting for " + a.Rooms.LocalPlayer.NickName + " to start", g.Status));
        Assert.Equal("Room number: " + number, a.Scene.Find("room number")!.GetComponent<Engine.UI.Text>()!.Value);

        _net.TypeRoomNumber(d, "999999");
        _net.StepUntil(() => d.Status != "Joining..", "the unknown number to answer");
        Assert.Equal("Could not join: There is no room named \"999999\".", d.Status);
        // Type clicks into the field and types without clearing it, so the refused number has to
        // be emptied out first.
        d.Field("room number field").Text = "";
        _net.TypeRoomNumber(d, number);
        // Being let in ends the wait too, so a room that wrongly takes a fourth player fails on
        // the assertion below and not on the deadline.
        _net.StepUntil(() => d.T.Game.Log.Contains("Could not join the room: Room \"" + number + "\" is full") || d.Rooms.InRoom, "the full room to answer");
        _net.StepFrames(5);
        Assert.False(d.Rooms.InRoom);
        Assert.Equal($"Could not join: Room \"{number}\" is full (3 of 3).", d.Status);
        Assert.True(d.ShownButton("join") is not null, "the join controls stay for another number");

        _net.Start(a, b, c);
        Assert.All(new[] { a, b, c }, g => Assert.Equal(MatchScenes.Names[0], g.SceneName));
        Assert.False(a.Rooms.CurrentRoom!.IsOpen);
        Assert.False(a.Rooms.CurrentRoom.IsVisible);
        // The fourth game is outside the room and knows it only through the room list, so this
        // waits for the news of the start to reach it.
        _net.StepUntil(() => d.Rooms.RoomList.All(r => r.Name != number), "the started room to leave the room list");
        // Counted before the key is struck, so that Skip passes over older entries and only a new
        // refusal ends the wait.
        var warnings = d.T.Game.Log.Recent.Count;
        // The field still holds the room's number from the last try, so the key alone asks for the
        // same room again.
        d.Press(Key.J);
        _net.StepUntil(() => d.T.Game.Log.Recent.Skip(warnings).Any(e => e.Text.Contains("is closed", StringComparison.Ordinal)), "the closed room to refuse");
        _net.StepFrames(5);
        Assert.False(d.Rooms.InRoom);
        Assert.Equal($"Could not join: Room \"{number}\" is closed.", d.Status);
        Assert.Equal(3, a.Rooms.PlayerList.Count);
    }

    [Fact]
    public void TheServerGoingAway_InARoomOrWhileJoining_BreaksNothing_AndTheLobbyComesBackWithTheServer()
    {
        var (a, b, c) = (_net.ReadyInLobby(), _net.ReadyInLobby(), _net.ReadyInLobby());
        var number = _net.RoomOf(a, b);
        // Sent but not waited for: the server stops right after the frame that presses Join, which
        // leaves this game in the middle of its request.
        _net.TypeRoomNumber(c, "999999");

        _net.Server.Dispose();
        _net.StepUntil(() => new[] { a, b, c }.All(g => !g.Rooms.IsConnected), "every game to lose the server");
        _net.StepFrames(30);
        Assert.All(new[] { a, b }, g =>
        {
            // A missing "players" object counts as hidden, the same as an inactive one.
            Assert.False(g.Scene.Find("players")?.ActiveInHierarchy ?? false);
            Assert.NotNull(g.ShownButton("create"));
        });

        // The new server takes the old one's port, so the games find it with the settings they
        // already have. Their tokens are minted through a lambda that reads the harness's current
        // server, so they fit the new one as well.
        _net.RestartServer();
        _net.StepUntil(() => new[] { a, b, c }.All(g => g.Rooms.State == ClientState.ConnectedToMaster), "every lobby to connect again");
        Assert.All(new[] { a, b, c }, g => Assert.StartsWith("Connected to ", g.Status));
        Assert.Equal(LobbyScene.Name, c.SceneName);
        Assert.NotEmpty(number);
    }

    [Fact]
    public void BackToTheMenu_SaysReconnecting_DisconnectsAndLoadsTheMenu()
    {
        var a = _net.ReadyInLobby();
        _net.RoomOf(a);

        a.Room.dissconnect();

        // Read before any frame is stepped, so the text has to be set within the call itself.
        Assert.Equal("Reconnecting..", a.Status);
        _net.StepUntil(() => a.SceneName == MenuScene.Name, "the menu");
        _net.StepUntil(() => a.Rooms.IsFullyDisconnected, "the disconnection");
    }

    [Fact]
    public void TheMenusPlayWithFriendsPanel_LeadsToTheLobby()
    {
        var g = _net.NewGame(MenuScene.Name);
        // LoadScene opens the menu on the next frame, so the menu has to be up before a key is
        // scheduled for it. The same pause lets the panel open before L is struck.
        _net.StepFrames(2);
        g.Press(Key.F);
        _net.StepFrames(2);
        g.Press(Key.L);
        // The scene name is tested first because Status reads the lobby's controller, which the
        // menu does not have.
        _net.StepUntil(() => g.SceneName == LobbyScene.Name && g.Status.StartsWith("Connected", StringComparison.Ordinal), "the lobby");
    }

    [Fact]
    public void TheTestRoom_MakesRoom1111_AndItsStartTakesTheRoomToTheClanMatch()
    {
        var g = _net.NewGame(TestRoomScene.Name);
        _net.StepUntil(() => g.Rooms.InRoom && g.ShownButton("start") is not null, "the test room");
        Assert.Equal(roomcontroller.RoomName, g.Rooms.CurrentRoom!.Name);

        g.Press(Key.Enter);
        _net.StepUntil(() => g.SceneName == ClanMatchScene.Name && g.Ships.Count == 1, "the clan match with the ship");

        Assert.True(g.Rooms.InRoom);
        Assert.Equal(roomcontroller.NickName, g.Rooms.NickName);
        // The fallback of -1 tells a score that was set to 0 from one that was not set at all.
        Assert.Equal(0, g.Rooms.LocalPlayer.GetInt(quickstartroomcontroller.ScoreProperty, -1));
        // Without a back-end login there is no seat to read: the ship stays where it was made.
        _net.StepUntil(() => g.T.Game.Log.Contains("Got error retrieving user data:"), "the user data to fail");
    }

    [Fact]
    public void TheMinimalConnector_ConnectsWhenItsSceneStarts_AndSaysWhere()
    {
        // The callback runs before LoadScene, so the scene it adds to the catalog exists by the
        // time it is opened.
        var g = _net.NewGame("connector", t => t.Catalog("connector", s => s.Create("network").AddComponent<networkcontroller>()));

        _net.StepUntil(() => g.Rooms.State == ClientState.ConnectedToMaster, "the connector to connect");
        _net.StepFrames(1);

        Assert.True(g.T.Game.Log.Contains("OnConnectedToMaster: connected in region local"));
    }
}
