/*
 * Tests the mission map: which locks show, which buttons start a mission, and how the panels
 * switch. OpenMap builds the map by hand in a scene named "menu", with ten mission buttons, ten
 * locks and ten info objects. The stored level number drives the outcome, so a test writes that
 * file before opening the map. A button that refuses to start leaves the active scene at "menu".
 */
using Velto.Engine.Tests;
using Velto.Game.campaign;
using Velto.Game.progress;

namespace Velto.Game.Tests.campaign;

public sealed class LevelMapTests : IDisposable
{
    private readonly TestGame _t = GameFixture.NewGame();

    public LevelMapTests()
    {
        // An unlocked button needs a scene to go to, so the ten missions are catalogued up front.
        for (var n = 1; n <= 10; n++) _t.Catalog("level" + n);
    }

    public void Dispose() => _t.Dispose();

    // "level manager" comes first so that the buttons start after it has read the file.
    private void OpenMap() => _t.Load("menu", s =>
    {
        var screen = s.Create(levels.ObjectName).AddComponent<levels>();
        screen.hidepanel1 = s.Create("friends");
        screen.hidepanel2 = s.Create("single");
        screen.hidepanel2.SetActive(false);
        for (var n = 1; n <= 10; n++)
        {
            // The list starts with info1 at index 0, so index 3 holds info4.
            screen.levelobjects.Add(s.Create("info" + n));
            s.Create("mission" + n).AddComponent<attackbuttons>(b => b.i = n);
            s.Create("lock" + n, tag: attackbuttons.LockTag).AddComponent<attackbuttons>(b => b.i = n);
        }
    });

    /// <summary>
    /// Scene.Find passes over inactive objects, as the null for "friends" below shows, so a hidden
    /// lock has to be looked up among all the scene's objects.
    /// </summary>
    private bool LockShown(int n) => _t.Scene.Objects.Single(o => o.Name == "lock" + n).ActiveSelf;

    private attackbuttons MapButton(int n) => _t.Scene.Find("mission" + n)!.GetComponent<attackbuttons>()!;

    [Fact]
    public void FreshInstallation_CreatesLevelOne_OpensOnSinglePlayer_AndKeepsEveryLockButMissionOnes()
    {
        OpenMap();
        Assert.Equal("1", _t.Raw(ProgressFiles.Level));
        Assert.False(LockShown(1));
        Assert.All(Enumerable.Range(2, 9), n => Assert.True(LockShown(n)));
        // OpenMap made "friends" active and "single" inactive, so the screen itself has swapped
        // them by now.
        Assert.True(_t.Scene.Find("single")!.ActiveSelf);
        Assert.Null(_t.Scene.Find("friends"));
    }

    [Theory]
    [InlineData(4, 1, "level1")]
    [InlineData(4, 4, "level4")]
    [InlineData(4, 5, "menu")]
    [InlineData(4, 10, "menu")]
    [InlineData(0, 1, "level1")]
    [InlineData(0, 2, "menu")]
    [InlineData(10, 10, "level10")]
    public void MapButtons_StartOnlyUnlockedMissions_AndMissionOneAlways(int stored, int button, string expected)
    {
        _t.WriteRaw(ProgressFiles.Level, stored.ToString());
        OpenMap();
        MapButton(button).attack();
        // The scene change asked for by attack takes effect in the next frame.
        _t.Step();
        Assert.Equal(expected, _t.Game.ActiveSceneName);
    }

    [Fact]
    public void UnlockedFour_HidesTheFirstFourLocks()
    {
        _t.WriteRaw(ProgressFiles.Level, "4");
        OpenMap();
        // Lock 4 is hidden and lock 5 is the first to show.
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal(n > 4, LockShown(n)));
    }

    [Fact]
    public void StoredZero_IsRewrittenAsOneOnEveryFrameOfTheVisit_AndAllLocksStay()
    {
        _t.WriteRaw(ProgressFiles.Level, "0");
        OpenMap();
        Assert.All(Enumerable.Range(1, 10), n => Assert.True(LockShown(n)));
        for (var frame = 0; frame < 3; frame++)
        {
            // Zero is put back before each frame, so reading 1 afterwards proves that this very
            // frame wrote it.
            _t.WriteRaw(ProgressFiles.Level, "0");
            _t.Step();
            Assert.Equal("1", _t.Raw(ProgressFiles.Level));
        }
        // The rewrite reaches the file but not the screen's own number, which stays 0 for the
        // visit.
        Assert.Equal(0, _t.Scene.FindFirst<levels>()!.level);
    }

    [Fact]
    public void Info_ShowsOnlyThePanelAtTheButtonsNumber()
    {
        OpenMap();
        MapButton(3).getinfo();
        var shown = _t.Scene.FindFirst<levels>()!.levelobjects.FindIndex(o => o.ActiveSelf);
        // The button's number is used directly as a list index: button 3 opens index 3.
        Assert.Equal(3, shown);
        Assert.Single(_t.Scene.FindFirst<levels>()!.levelobjects, o => o.ActiveSelf);
    }

    [Fact]
    public void Panels_SwitchBetweenSinglePlayerAndFriends()
    {
        OpenMap();
        var screen = _t.Scene.FindFirst<levels>()!;
        screen.playwithfriedns();
        Assert.True(screen.hidepanel1!.ActiveSelf);
        Assert.False(screen.hidepanel2!.ActiveSelf);
        screen.playsingle();
        Assert.False(screen.hidepanel1.ActiveSelf);
        Assert.True(screen.hidepanel2.ActiveSelf);
    }
}
