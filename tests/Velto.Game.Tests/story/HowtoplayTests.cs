/*
 * Walks the tutorial through its six pages, using bare scene objects as pages, button, enemies and
 * spawn points. The constructor loads the scene and finds the Howtoplay component, and ToFightPage
 * brings it to the fifth page, where the enemies are released. From there the tests remove enemies
 * or call next and read the visible page through ShownPage.
 */
using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class HowtoplayTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();
    private readonly Howtoplay _tutorial;

    public HowtoplayTests()
    {
        _t.Load("howtoplay", s =>
        {
            var h = s.Create("tutorial").AddComponent<Howtoplay>();
            for (var p = 0; p < 6; p++)
            {
                h.instructions.Add(s.Create("page" + p));
                // Pages start switched off, so a page found active later was shown by the tutorial
                // itself.
                h.instructions[p].SetActive(false);
            }
            h.nextbtn = s.Create("next");
            for (var k = 0; k < 3; k++)
            {
                var enemy = s.Create("practice" + k, tag: "enemy");
                enemy.SetActive(false);
                h.enemies.Add(enemy);
                // The points lie at x = 0, 100 and 200, so an enemy put at the wrong point fails
                // the position check.
                h.enemiespoint.Add(s.Create("point" + k, position: new Vector3(100 * k, 50, 400)));
            }
        });
        _tutorial = _t.Scene.FindFirst<Howtoplay>()!;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Gives the lowest active index, or -1 when no page is shown; it does not prove that the other
    /// pages are hidden.
    /// </summary>
    private int ShownPage() => _tutorial.instructions.FindIndex(p => p.ActiveSelf);

    /// <summary>
    /// Two seconds bring up page 0 and four calls of next lead to page 4; the extra step gives the
    /// tutorial a frame on that page.
    /// </summary>
    private void ToFightPage()
    {
        _t.Run(2f);
        for (var k = 0; k < 4; k++) _tutorial.next();
        _t.Step();
    }

    [Fact]
    public void FirstPage_ShowsAfterTwoSeconds_WithTheNextButton()
    {
        _t.Step(118);
        Assert.Equal(-1, ShownPage());
        Assert.False(_tutorial.nextbtn!.ActiveSelf);
        _t.Step(2);
        Assert.Equal(0, ShownPage());
        Assert.True(_tutorial.nextbtn.ActiveSelf);
    }

    [Fact]
    public void FifthPage_HidesNext_AndReleasesTheEnemiesAtTheirPlaces()
    {
        ToFightPage();
        Assert.Equal(4, ShownPage());
        Assert.False(_tutorial.nextbtn!.ActiveSelf);
        for (var k = 0; k < 3; k++)
        {
            Assert.True(_tutorial.enemies[k].ActiveSelf);
            Assert.Equal(_tutorial.enemiespoint[k].Transform.Position, _tutorial.enemies[k].Transform.Position);
        }
        // Time alone must not turn this page while the enemies are still active.
        _t.Run(5f);
        Assert.Equal(4, ShownPage());
    }

    public static TheoryData<string> Removals => new() { "destroyed", "switched off", "retagged" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void SixthPage_FollowsInTheFirstFrameWithNoEnemyLeft_HoweverTheyWent(string how)
    {
        ToFightPage();
        // Two of the three go first, to show that one remaining enemy is enough to hold the page.
        foreach (var e in _tutorial.enemies.Take(2)) e.Destroy();
        _t.Step();
        Assert.Equal(4, ShownPage());

        var last = _tutorial.enemies[2];
        switch (how)
        {
            case "destroyed": last.Destroy(); break;
            case "switched off": last.SetActive(false); break;
            default: last.Tag = SceneObject.Untagged; break;
        }
        _t.Step();
        Assert.Equal(5, ShownPage());
        Assert.False(_tutorial.nextbtn!.ActiveSelf);
        // The condition of no enemies stays true in these frames, yet the page index must not move
        // on past 5.
        _t.Step(10);
        Assert.Equal(5, ShownPage());
    }

    [Fact]
    public void LastPage_StaysWhenNextIsCalledAgain()
    {
        ToFightPage();
        foreach (var e in _tutorial.enemies) e.Destroy();
        _t.Step(2);
        _tutorial.next();
        Assert.Equal(5, ShownPage());
    }
}
