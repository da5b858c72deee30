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
        var (nickA, nickC) = (a.Rooms.LocalPlayer.NickName, c.Rooms.LocalPlayer.NickName);

        _net.Quit(c);
        _net.StepUntil(() => Told(a).Contains(nickC + " left the match") && Told(b).Contains(nickC + " left the match"), "both to hear the third leave");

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
        foreach (var line in new[] { "one", "two", "three", "four", "five" }) notices.say(line);

        Assert.Equal(["two", "three", "four", "five"], notices.Lines);
        Assert.Equal("two\nthree\nfour\nfive", notices.text!.Value);
        _net.StepFrames((int)(MatchNotices.Seconds * 60) + 5);
        Assert.Empty(notices.Lines);
        Assert.False(notices.text.Object.ActiveSelf);
    }

    private static List<string> Told(PlayerGame game) => game.Scene.FindFirst<MatchNotices>()?.Lines.ToList() ?? [];
}
