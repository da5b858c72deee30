/*
 * Checks the menu's mission carousel: which of ten panels shows for a stored unlocked level, what
 * the attack label says, which arrow is active and whether attacking starts a level. Each test
 * calls Open, which writes the stored level before it loads the menu scene and steps a frame, then
 * drives the carousel through next, prev and attack. Changes to the label or the scene are read
 * after a further step. xUnit builds a new instance for each case, so no progress carries over
 * from one to the next.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.progress;

namespace Velto.Game.Tests.campaign;

public sealed class singleplayermanagerTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();
    private singleplayermanager _carousel = null!;

    public singleplayermanagerTests()
    {
        // The scenes must be in the catalog before an attack can load one by name, as the browsing
        // test does with "level1".
        for (var n = 1; n <= 10; n++) _t.Catalog("level" + n);
    }

    public void Dispose() => _t.Dispose();

    private void Open(int? stored)
    {
        // Null writes nothing, as on a fresh installation; a stored 0 is a written value and a
        // case of its own.
        if (stored is { } level) _t.Files().WriteNumber(ProgressFiles.Level, level);
        _t.Load("menu", s =>
        {
            s.Create(levels.ObjectName).AddComponent<levels>();
            var canvas = s.CreateCanvas();
            var label = s.CreateElement("attack", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 40)).AddText("", 20, Color.White);
            canvas.AddComponent<singleplayermanager>(c =>
            {
                // Panels go in by mission number, so mission n sits at index n - 1, which Shown
                // relies on.
                for (var n = 1; n <= 10; n++) c.levelobjects.Add(s.Create("mission panel " + n));
                c.attacktext = label;
                c.prevbnt = s.Create("prev");
                c.nxtbtn = s.Create("next");
            });
        });
        _t.Step();
        _carousel = _t.Scene.FindFirst<singleplayermanager>()!;
    }

    /// <summary>
    /// FindIndex gives -1 when no panel is active, so 0 here means that nothing is shown.
    /// </summary>
    private int Shown() => _carousel.levelobjects.FindIndex(p => p.ActiveSelf) + 1;

    [Fact]
    public void FreshInstallation_ShowsMissionOne_WithAttack_AndNoPrevious()
    {
        Open(stored: null);
        Assert.Equal(1, Shown());
        Assert.Equal("Attack", _carousel.attacktext!.Value);
        Assert.False(_carousel.prevbnt!.ActiveSelf);
        Assert.True(_carousel.nxtbtn!.ActiveSelf);
    }

    [Fact]
    public void UnlockedFour_OpensOnFour_AndNextShowsALockedFiveThatDoesNotStart()
    {
        Open(4);
        Assert.Equal(4, Shown());
        _carousel.next();
        _t.Step();
        Assert.Equal((5, "Locked"), (Shown(), _carousel.attacktext!.Value));
        _carousel.attack();
        _t.Step();
        Assert.Equal("menu", _t.Game.ActiveSceneName);
    }

    [Fact]
    public void UnlockedTen_OpensOnTen_WithNextHidden()
    {
        Open(10);
        Assert.Equal(10, Shown());
        Assert.False(_carousel.nxtbtn!.ActiveSelf);
        // The hidden button does not stop a direct call, so this checks that next itself keeps to
        // the last panel.
        _carousel.next();
        Assert.Equal(10, _carousel.currentlevel);
    }

    [Fact]
    public void BrowsingBack_ReachesAnUnlockedMission_ThatStarts()
    {
        Open(3);
        _carousel.prev();
        _carousel.prev();
        // From 3, two calls reach mission 1; the third must leave it there rather than step below
        // the first panel.
        _carousel.prev();
        _t.Step();
        Assert.Equal((1, "Attack"), (Shown(), _carousel.attacktext!.Value));
        _carousel.attack();
        _t.Step();
        Assert.Equal("level1", _t.Game.ActiveSceneName);
    }

    /// <summary>
    /// 0 lies below the first panel and opens on 1; 12 lies past the last and opens on 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 10)]
    public void AnUnlockedLevelOutsideThePanels_StillOpensOnAPanel(int stored, int shown)
    {
        Open(stored);
        Assert.Equal(shown, Shown());
    }
}
