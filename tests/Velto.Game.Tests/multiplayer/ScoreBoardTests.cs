/*
 * Checks the score board on the ships of a three player match, and how a match ends for a player
 * who is left alone or out of lives. QuietMatch hands out the games a, b and c with actor numbers
 * 1, 2 and 3, and most checks look through b's game at the board on b's own ship. Scores are set
 * as player properties and must reach each game before a board is read, which the Scores helper
 * waits for. The sorting test works on plain rows and plays no match.
 */
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Platform;
using Velto.Engine.UI;
using Velto.Game.multiplayer;
using Velto.Game.progress;
using Velto.Game.scenes;
using Velto.Game.templates;

namespace Velto.Game.Tests.multiplayer;

/// <summary>The match score board and the ends of a player's match, on three real games and the real server.</summary>
public sealed class ScoreBoardTests : IDisposable
{
    private readonly MatchHarness _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Each game sets its own score, then frames run until each listed game sees each listed score,
    /// nine checks for three games. Single throws for a player missing from a list, so call this
    /// only while the given players are in the room. The two extra frames let the boards take up
    /// the new values.
    /// </summary>
    private void Scores(params (PlayerGame Game, int Score)[] scores)
    {
        foreach (var (g, score) in scores) g.Rooms.SetProperty(quickstartroomcontroller.ScoreProperty, score);
        _net.StepUntil(() => scores.All(s => scores.All(o => o.Game.Rooms.PlayerList.Single(p => p.ActorNumber == s.Game.Actor)
            .GetInt(quickstartroomcontroller.ScoreProperty) == s.Score)), "the scores everywhere");
        _net.StepFrames(2);
    }

    /// <summary>
    /// The board belongs to g's copy of that actor's ship, so the ship must still be in g's scene.
    /// The three rows come from top to bottom.
    /// </summary>
    private static Text[] Rows(PlayerGame g, int actor)
    {
        var board = g.BoardOf(actor);
        return [.. new[] { board.playerlisttext1, board.playerlisttext2, board.playerlisttext3 }.Select(r => r!.GetComponent<Text>()!)];
    }

    /// <summary>
    /// Reads the name from g's current player list and throws once that actor has left the room.
    /// </summary>
    private static string Nick(PlayerGame g, int actor) => g.Rooms.PlayerList.Single(p => p.ActorNumber == actor).NickName;

    [Fact]
    public void TheBoard_ListsThePlayersBestFirst_EqualScoresInListOrder_TheLocalRowGreen()
    {
        var (a, b, c) = _net.QuietMatch();
        _net.StepFrames(2);
        Assert.Equal([Nick(b, 1) + "  0", Nick(b, 2) + "  0", Nick(b, 3) + "  0"], Rows(b, 2).Select(t => t.Value));

        // Actors 2 and 3 tie at 5 and keep their list order, and actor 1 with 2 points drops to
        // the end: 2, 3, 1.
        Scores((a, 2), (b, 5), (c, 5));
        Assert.Equal([2, 3, 1], b.BoardOf(2).veltoplayerstructs.Select(r => r.actornumber));
        Assert.Equal([Nick(b, 2) + "  5", Nick(b, 3) + "  5", Nick(b, 1) + "  2"], Rows(b, 2).Select(t => t.Value));
        Assert.Equal([veltoscoremanager.LocalRow, veltoscoremanager.OtherRow, veltoscoremanager.OtherRow], Rows(b, 2).Select(t => t.Color));
        // Every copy keeps its own board; on a's device a's row is the green one.
        Assert.Equal([veltoscoremanager.OtherRow, veltoscoremanager.OtherRow, veltoscoremanager.LocalRow], Rows(a, 1).Select(t => t.Color));
    }

    [Fact]
    public void TheBoard_ShowsTheBalances_AsTheyChange()
    {
        var (_, b, _) = _net.QuietMatch();
        var progress = b.T.Game.Services.Get<ProgressFiles>();
        progress.WriteNumber(ProgressFiles.Cc, 41);
        progress.WriteNumber(ProgressFiles.Gems, 7);
        // One frame is enough for the board to show a changed balance.
        _net.StepFrames(1);
        var board = b.BoardOf(2);
        Assert.Equal(("41", "7"), (board.coins!.Value, board.gems!.Value));
        progress.Add(ProgressFiles.Cc, 1);
        _net.StepFrames(1);
        Assert.Equal("42", board.coins.Value);
    }

    [Fact]
    public void TheLastPlayerLeft_LeadingTheBoard_IsOutOfLivesAtOnce_AndSeesTheBoard()
    {
        var (a, b, c) = _net.QuietMatch();
        Scores((a, 1), (b, 5), (c, 2));
        _net.Quit(c);
        _net.StepUntil(() => b.Rooms.PlayerList.Count == 2, "c to leave");
        _net.StepFrames(10);
        // With two players left b keeps its five lives although it leads, so leading alone ends
        // nothing.
        Assert.Equal(5, b.HealthOf(2).lifes);

        _net.Quit(a);
        _net.StepUntil(() => b.Rooms.PlayerList.Count == 1, "a to leave");
        _net.StepFrames(2);
        // Now b is both alone and in the lead, which takes its lives from 5 to 0 and opens the
        // score list.
        Assert.Equal(0, b.HealthOf(2).lifes);
        Assert.True(b.HealthOf(2).scorelist!.ActiveInHierarchy);
        // Players who left keep their rows and scores: 5 for b, 2 for c and 1 for a.
        Assert.Equal([2, 3, 1], b.BoardOf(2).veltoplayerstructs.Select(r => r.actornumber));
        Assert.Equal(Nick(b, 2) + "  5", Rows(b, 2)[0].Value);
    }

    [Fact]
    public void ALeaderWhoLeft_EndsNothing_TheLastPlayerPlaysOn()
    {
        var (a, b, c) = _net.QuietMatch();
        Scores((a, 0), (b, 1), (c, 4));
        _net.Quit(a);
        _net.Quit(c);
        _net.StepUntil(() => b.Rooms.PlayerList.Count == 1, "a and c to leave");
        // Gives an ending that should not come a full 60 frames to show itself.
        _net.StepFrames(60);

        Assert.Equal(5, b.HealthOf(2).lifes);
        Assert.False(b.HealthOf(2).scorelist!.ActiveInHierarchy);
        // c has left but still tops b's board with 4 points against 1. That is why b, though
        // alone, is not the winner and plays on.
        Assert.Equal(3, b.BoardOf(2).veltoplayerstructs[0].actornumber);
        Assert.Equal("friend", b.ShipOf(2)!.Object.Tag);
    }

    [Fact]
    public void TheBoardsLeaveKey_LeavesForTheMenuNineTimesInTen_AndItsAdvertKeyShowsAnInterstitial()
    {
        var (_, b, _) = _net.QuietMatch();
        // Setting the lives to 0 opens the board without playing a death.
        b.HealthOf(2).lifes = 0;
        _net.StepFrames(2);
        Assert.True(b.HealthOf(2).scorelist!.ActiveInHierarchy);

        b.Press(ScoreBoard.AdvertKey);
        _net.StepFrames(2);
        Assert.NotNull(b.Scene.FindFirst<houseadvert>());
        b.Scene.FindFirst<houseadvert>()!.Object.Destroy();
        _net.StepFrames(2);

        // The press draws from 0 to 9: a 9 stays, anything less leaves.
        b.T.Game.Random.Reseed(SeedDrawing(9));
        // The key's draw must be the first one taken after the reseed, so nothing else that draws
        // from this game's random source may come in between.
        b.Press(ScoreBoard.LeaveKey);
        _net.StepFrames(30);
        Assert.True(MatchScenes.IsMatch(b.SceneName) && b.Rooms.IsConnected);
        b.T.Game.Random.Reseed(SeedDrawing(3));
        b.Press(ScoreBoard.LeaveKey);
        _net.StepUntil(() => b.SceneName == MenuScene.Name && b.Rooms.IsFullyDisconnected, "b to leave for the menu");
    }

    /// <summary>
    /// Tries the seeds from 1 to 1000 and returns the first whose opening draw from 0 to 9 is the
    /// wanted one; First throws if there is none. It relies on Reseed starting the same sequence as
    /// a new RandomSource with that seed.
    /// </summary>
    private static int SeedDrawing(int draw) => Enumerable.Range(1, 1000).First(s => new RandomSource(s).Range(0, 10) == draw);

    [Fact]
    public void Sorting_IsStableAndBestFirst_EmptyRowsLast()
    {
        // Builds a row named after its actor, such as p2 for actor 2.
        veltoplayerstruct Row(int actor, int score) => new("p" + actor, score, actor);
        var cases = new (veltoplayerstruct[] Rows, int[] Order)[]
        {
            ([Row(1, 2), Row(2, 5), Row(3, 5)], [2, 3, 1]),
            ([Row(1, 0), Row(2, 0), Row(3, 0)], [1, 2, 3]),
            ([Row(1, 0), Row(2, 3), veltoplayerstruct.Empty], [2, 1, 0]),
            ([Row(1, 7), veltoplayerstruct.Empty, veltoplayerstruct.Empty], [1, 0, 0]),
        };
        // Sort reorders the array it is given. Empty rows show up as actor number 0, and a player
        // with no points still stands before them.
        foreach (var (rows, order) in cases)
        {
            veltoscoremanager.Sort(rows);
            Assert.Equal(order, rows.Select(r => r.actornumber));
        }
    }
}
