/*
 * Walks the tutorial by keyboard from its first page to the menu, and checks how its board and
 * balance readouts look before and after that page opens. Both tests load the scene through a
 * campaign fixture and run 2.1 s to get past the delay before the first page.
 */
using Velto.Engine.Input;
using Velto.Game.scenes;
using Velto.Game.story;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

public sealed class HowToPlaySceneTests : IDisposable
{
    private readonly MissionFixture _f = new(campaign: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Tutorial_TeachesByKeys_ReleasesThreeFighters_AndEndsInTheMenu()
    {
        _f.Load(HowToPlayScene.Name);
        var tutorial = _f.Scene.FindFirst<Howtoplay>()!;
        _f.Run(2.1f);
        Assert.Equal(0, tutorial.i);
        Assert.True(tutorial.instructions[0].ActiveInHierarchy);
        Assert.True(tutorial.nextbtn!.ActiveInHierarchy);

        // Four presses lead from page 0 to page 4, where the three fighters are out.
        for (var page = 1; page <= 4; page++) _f.Tap(Key.N);
        Assert.Equal(4, tutorial.i);
        Assert.Equal(3, _f.Scene.CountWithTag("enemy"));

        // No key is pressed here: losing all the fighters is what moves the tutorial on to page 5,
        // from which Enter leaves.
        foreach (var fighter in tutorial.enemies) fighter.Destroy();
        _f.Step(2);
        Assert.Equal(5, tutorial.i);
        _f.Tap(Key.Enter);
        Assert.Equal(MenuScene.Name, _f.Game.ActiveSceneName);
    }

    [Fact]
    public void BeforeTheFirstPage_NoEmptyBoardShows_AndTheBalancesSitAtTheTopOfTheirBoard()
    {
        _f.Load(HowToPlayScene.Name);
        _f.Step();
        var canvas = _f.Scene.Find("Canvas")!.Transform;
        var board = canvas.Find("instructions")!.Object.GetComponent<Engine.UI.Image>()!;
        Assert.False(board.Enabled);

        var readouts = canvas.Find("readouts")!.Object.GetComponent<Engine.UI.RectTransform>()!.Rect;
        var cc = canvas.Find("readouts")!.Find("cc caption")!.Object.GetComponent<Engine.UI.RectTransform>()!.Rect;
        var gems = canvas.Find("readouts")!.Find("gems caption")!.Object.GetComponent<Engine.UI.RectTransform>()!.Rect;
        // Y grows upward in these rects, so YMax is the top edge: the cc caption must lie inside
        // the board, at most 12 units below its top. The next check holds the gems caption as
        // close to the bottom edge.
        Assert.InRange(readouts.YMax - cc.YMax, 0f, 12f);
        Assert.InRange(gems.Y - readouts.Y, 0f, 12f);

        _f.Run(2.1f);
        Assert.True(board.Enabled);
    }
}
