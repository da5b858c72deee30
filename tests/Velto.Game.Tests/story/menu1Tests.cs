/*
 * Opens and closes a dropdown panel and switches between the map and the briefing inside it. The
 * constructor builds the closed state, with only the open button showing, and the tests call the
 * menu1 methods directly. No frames are stepped, so the changes must take effect within the calls.
 */
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Game.story;

namespace Velto.Game.Tests.story;

public sealed class menu1Tests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();
    private readonly menu1 _menu;

    public menu1Tests()
    {
        _t.Load("menu", s =>
        {
            var m = s.Create("dropdown").AddComponent<menu1>();
            m.panel = s.Create("panel");
            m.btn1 = s.Create("open");
            m.btn2 = s.Create("close");
            // The map and the briefing are children of the panel, so closing the panel hides them
            // without changing their own active flags.
            m.mappannel = s.Create("map", m.panel);
            m.briefs = s.Create("briefing", m.panel);
            m.mappannel.SetActive(false);
            m.briefs.SetActive(false);
            m.panel.SetActive(false);
            m.btn2.SetActive(false);
        });
        _menu = _t.Scene.FindFirst<menu1>()!;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Reads the object's own flag, not whether its parents are active too.
    /// </summary>
    private static bool On(SceneObject? o) => o!.ActiveSelf;

    [Fact]
    public void DropAndUp_SwapTheOpenAndCloseButtons()
    {
        _menu.drop();
        Assert.True(On(_menu.panel) && !On(_menu.btn1) && On(_menu.btn2));
        _menu.up();
        Assert.True(!On(_menu.panel) && On(_menu.btn1) && !On(_menu.btn2));
    }

    [Fact]
    public void Map_TogglesTheMap_AndBriefReplacesIt()
    {
        _menu.drop();
        _menu.map();
        Assert.True(On(_menu.mappannel) && !On(_menu.briefs));
        _menu.map();
        Assert.False(On(_menu.mappannel));

        // Two calls have left the map off, so this one opens it again to give brief something to
        // replace.
        _menu.map();
        _menu.brief();
        Assert.True(!On(_menu.mappannel) && On(_menu.briefs));
    }

    [Fact]
    public void APanelUnderAClosedParent_CountsAsOff_AndIsSwitchedOn()
    {
        // The map's own flag is on but the closed panel hides it. A toggle going by the own flag
        // would switch it off here; the map must count as off and end up on.
        _menu.mappannel!.SetActive(true);
        Assert.False(_menu.mappannel.ActiveInHierarchy);
        _menu.map();
        Assert.True(On(_menu.mappannel));
    }
}
