/*
 * Checks what a match tells its players: notices, the live score, the feed of kills and deaths,
 * and the connection indicator. Events are caused in one game, by quitting, setting a score
 * property or zeroing a ship's health, and then read from the screens of the others. Most tests
 * start from a quiet match, where the master's spawner is switched off and scores change only when
 * the test sets them.
 */
using Velto.Game.multiplayer;
using Velto.Game.scenes;

namespace Velto.Game.Tests.multiplayer;

public sealed class MatchNoticesTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Fact]
    public void ALeaver_TheNewMaster_AndTheLostServer_AreToldOnTheScreens_AndTheLossAgainOnTheMenu()
    {
        var (a, b, c) = _net.QuietMatch();
        // Read now because quitting disposes a game, and its name is needed afterwards.
        var (nickA, nickC) = (a.Rooms.LocalPlayer.NickName, c.Rooms.LocalPlayer.NickName);

        _net.Quit(c);
        _net.StepUntil(() => Told(a).Contains(nickC + " left the match") && Told(b).Contains(nickC + " left the match"), "both to hear the third leave");

        // The first game made the room and is its master, so its leaving hands the enemies to the
        // only game left.
        _net.Quit(a);
        _net.StepUntil(() => Told(b).Contains(nickA + " left the match"), "the master's leaving");
        _net.StepUntil(() => Told(b).Contains("You now run the match's enemies"), "the guest to hear it runs the enemies now");

        _net.Server.Dispose();
        const string lost = "The server closed the connection: The server is shutting down.";
        _net.StepUntil(() => Told(b).Contains(lost), "the lost server on the match screen");
        _net.StepUntil(() => b.SceneName == MenuScene.Name, "the way back to the menu");
        _net.StepFrames(2);
        Assert.Equal(lost, b.Scene.FindFirst<ScreenNotice>()!.text!.Value);
    }

    [Fact]
    public void Notices_GoAfterTheirTime_AndKeepOnlyTheLatestFew()
    {
        var (a, _, _) = _net.QuietMatch();
        var notices = a.Scene.FindFirst<MatchNotices>()!;
        // Five lines in a single frame, one more than are kept, so the oldest drops out.
        foreach (var line in new[] { "one", "two", "three", "four", "five" }) notices.say(line);

        Assert.Equal(["two", "three", "four", "five"], notices.Lines);
        Assert.Equal("two\nthree\nfour\nfive", notices.text!.Value);
        // A frame is 1/60 s, so Seconds * 60 frames is a notice's whole time; five more leave room
        // for rounding.
        _net.StepFrames((int)(MatchNotices.Seconds * 60) + 5);
        Assert.Empty(notices.Lines);
        Assert.False(notices.text.Object.ActiveSelf);
    }

    [Fact]
    public void TheLiveScore_AndTheFeedOfKillsAndDeaths_AgreeOnEveryDevice()
    {
        var (a, b, c) = _net.QuietMatch();
        var all = new[] { a, b, c };
        var (nickA, nickB) = (a.Rooms.LocalPlayer.NickName, b.Rooms.LocalPlayer.NickName);
        _net.StepFrames(2);
        Assert.All(all, g => Assert.Equal(3, Scores(g).Count));
        // Scores of 0 already fill the board with three rows, but they must not read as kills.
        Assert.All(all, g => Assert.Empty(Feed(g)));

        // Two kills of b's one after the other, then b shot down, then a kill of a's.
        b.Rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 1);
        // Frames between the two changes let each score go out by itself, since the feed is
        // expected to hold a line for each kill.
        _net.StepFrames(3);
        b.Rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 2);
        _net.StepFrames(3);
        b.HealthOf(b.Actor).health = 0f;
        // The next kill comes from another game, and its news could overtake these. Waiting for
        // all three lines on every device first fixes the order compared below.
        _net.StepUntil(() => all.All(g => Feed(g).Count == 3), "b's kills and death on every device");
        a.Rooms.SetProperty(quickstartroomcontroller.ScoreProperty, 1);
        string[] told = [nickB + " downed a fighter", nickB + " downed a fighter", nickB + " was shot down", nickA + " downed a fighter"];
        _net.StepUntil(() => all.All(g => Feed(g).SequenceEqual(told)), "the same feed everywhere");

        // Highest score first, with two spaces between name and score: 2, 1, 0.
        string[] board = [nickB + "  2", nickA + "  1", c.Rooms.LocalPlayer.NickName + "  0"];
        Assert.All(all, g => Assert.Equal(board, Scores(g)));
        // Each device marks one row, its own player's; for the second game that is the top one.
        Assert.All(all, g => Assert.Equal(1, g.Scene.FindFirst<MatchScores>()!.rows.Count(r => r.Color == ScreenKit.Good)));
        Assert.Equal(ScreenKit.Good, b.Scene.FindFirst<MatchScores>()!.rows[0].Color);

        // A leaver's row goes; the feed's lines go after their time.
        _net.Quit(c);
        _net.StepUntil(() => a.Scene.FindFirst<MatchScores>()!.Lines.Count() == 2, "the leaver's row to go");
        var scores = a.Scene.FindFirst<MatchScores>()!;
        // The board shrinks with its rows: the margin plus one row height for each of the two
        // players left.
        Assert.Equal(scores.margin + 2 * scores.rowHeight, scores.board!.SizeDelta.Y);
        _net.StepFrames((int)(MatchFeed.Seconds * 60) + 5);
        Assert.Empty(Feed(a));
    }

    /// <summary>
    /// The number is a ping in milliseconds, or seconds of silence when the flag is set; -1 stands
    /// for no connection. The two constants are tried at their exact values because each limit
    /// belongs to the worse colour.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "Offline")]
    [InlineData(12, false, "Ping 12 ms")]
    [InlineData(ConnectionReadout.SlowMs, false, "Ping 120 ms")]
    [InlineData(ConnectionReadout.BadMs, false, "Ping 300 ms")]
    [InlineData(3, true, "No answer for 3 s")]
    public void TheConnectionIndicator_SaysThePingOrTheSilence_InItsColour(int ms, bool silent, string words)
    {
        // Silence has to win over the number: 3 alone would be a quick ping in the good colour,
        // but 3 s without an answer is a warning.
        var expected = ms < 0 || silent || ms >= ConnectionReadout.BadMs ? ScreenKit.Warn : ms >= ConnectionReadout.SlowMs ? ScreenKit.Soft : ScreenKit.Good;
        Assert.Equal((words, expected), ConnectionReadout.Words(ms, silent));
    }

    [Fact]
    public void TheConnectionIndicator_ShowsAQuickPingInAMatch_AndASilentServer()
    {
        // Only the second game connects through the relay, so cutting it silences the server for
        // that game while the server itself keeps running.
        using var relay = new UdpRelay(_net.Server.RoomsPort);
        var (a, b) = (_net.ReadyInLobby(), _net.ReadyInLobby(relay: relay));
        _net.RoomOf(a, b);
        _net.Start(a, b);
        var shown = b.Scene.Find(MatchScene.ConnectionName)!.GetComponent<Engine.UI.Text>()!;
        _net.StepUntil(() => shown.Value.StartsWith("Ping ", StringComparison.Ordinal), "the ping");
        Assert.Equal(ScreenKit.Good, shown.Color);

        relay.Cut();
        _net.StepUntil(() => shown.Value.StartsWith("No answer for ", StringComparison.Ordinal), "the silence");
        Assert.Equal(ScreenKit.Warn, shown.Color);
    }

    private static List<string> Scores(PlayerGame game) => game.Scene.FindFirst<MatchScores>()!.Lines.ToList();

    private static List<string> Feed(PlayerGame game) => game.Scene.FindFirst<MatchFeed>()!.Lines.ToList();

    /// <summary>
    /// Gives an empty list where the scene has no notices, so a wait can go on polling while the
    /// game changes scenes.
    /// </summary>
    private static List<string> Told(PlayerGame game) => game.Scene.FindFirst<MatchNotices>()?.Lines.ToList() ?? [];
}
