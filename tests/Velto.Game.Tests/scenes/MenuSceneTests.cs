/*
 * Drives the menu and the shop with scripted key taps and mouse clicks, then checks what shows:
 * active panels, label texts, the notice, the scene the game is in. The constructor installs the
 * game and makes the scripted input its source; each test then calls Open, which loads the menu
 * and runs its first frame. Press and Click schedule input for the coming frame and step past it,
 * so the asserts after them see its effect. The lookup helpers search the current scene anew at
 * each use, so they still work after a scene change.
 */
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.story;
using Velto.Game.scenes;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.Tests.scenes;

public sealed class MenuSceneTests : IDisposable
{
    private readonly TestGame _t = new();
    private readonly ScriptedInput _keys = new();

    public MenuSceneTests()
    {
        VeltoGame.Install(_t.Game);
        _t.Game.Input.Source = _keys;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The level is written before the scene loads, so the menu starts from it. With null nothing
    /// is written, which leaves the progress of a fresh installation.
    /// </summary>
    private void Open(int? level = null)
    {
        if (level is { } n) _t.Files().WriteNumber(ProgressFiles.Level, n);
        _t.Load(MenuScene.Name);
        _t.Step();
    }

    /// <summary>
    /// The tap is set for FrameCount + 1, the next frame to run. The first step plays that frame
    /// and the second gives the menu one more to react.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Tap(_t.Game.Clock.FrameCount + 1, key);
        _t.Step(2);
    }

    /// <summary>
    /// Finds inactive objects too, so a test can assert that a button is hidden. First throws when
    /// no living object has the name, so a missing object fails the test instead of passing as
    /// hidden.
    /// </summary>
    private SceneObject Named(string name) => _t.Scene.Objects.First(o => o.Name == name && o.IsAlive);

    private string AttackLabel => _t.Scene.FindFirst<singleplayermanager>()!.attacktext!.Value;

    [Fact]
    public void FreshInstallation_OpensOnMissionOne_WithAttack_AndThePreviousButtonHidden()
    {
        Open();
        Assert.True(Named("mission panel 1").ActiveSelf);
        Assert.Equal("Attack", AttackLabel);
        Assert.False(Named("previous").ActiveSelf);
        Assert.True(Named("next").ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheBriefingBesideTheCarousel_IsTheShownMissionsFromTheStart(int level)
    {
        Open(level);
        Assert.True(Named("info " + level).ActiveInHierarchy);
        Assert.Equal("Attack", LabelIn("info " + level, "attack"));
    }

    [Fact]
    public void ALockedMissionsBriefing_SaysItIsLocked_OnItsAttackButtonToo()
    {
        // With 2 stored, mission 5 is locked and mission 2 is open, so one map gives both labels.
        Open(level: 2);
        Press(Key.D);
        Press(Key.M);
        Press(Key.Digit5);

        Assert.True(Named("info 5").ActiveInHierarchy);
        Assert.Equal("Locked", LabelIn("info 5", "attack"));
        // The note names the mission to win first, the one before the shown one: 4 for mission 5.
        Assert.Equal(string.Format(LockedBriefing.Note, 4), Named("info 5").Transform.Find("lock note")!.Object.GetComponent<Text>()!.Value);
        Press(Key.Digit2);
        Assert.Equal("Attack", LabelIn("info 2", "attack"));
    }

    private string LabelIn(string page, string button) =>
        LabelOf(Named(page).Transform.Find(button)!.Object.GetComponent<Button>()!).Value;

    [Fact]
    public void TheMap_OpensFromTheDropDown_WithOnlyMissionOneUnlocked_AndItsButtonsShowBriefings()
    {
        Open();
        Press(Key.D);
        Press(Key.M);
        Assert.True(Named("map").ActiveInHierarchy);
        Assert.False(Named("lock1").ActiveSelf);
        // Range takes a start and a count, so this covers lock2 to lock10.
        Assert.All(Enumerable.Range(2, 9), n => Assert.True(Named("lock" + n).ActiveSelf));

        Press(Key.Digit4);
        Assert.True(Named("info 4").ActiveInHierarchy);
        // Attack on a locked mission must leave the menu in place; the same key on mission 1 below
        // starts it, which proves the key itself works.
        Press(Key.A);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);

        Press(Key.Digit1);
        Press(Key.A);
        Assert.Equal("level1", _t.Game.ActiveSceneName);
    }

    [Fact]
    public void TheCarousel_BrowsesByArrows_AndItsBriefingFollows()
    {
        // The carousel opens on the stored mission 2, so one step right lands on locked mission 3
        // and one step left returns to a mission that can start.
        Open(level: 2);
        Assert.True(Named("mission panel 2").ActiveSelf);
        Press(Key.Right);
        Assert.Equal("Locked", AttackLabel);
        Assert.True(Named("info 3").ActiveInHierarchy);
        Press(Key.Enter);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        Press(Key.Left);
        Press(Key.Enter);
        Assert.Equal("level2", _t.Game.ActiveSceneName);
    }

    private void Click(string name) => Click(Named(name));

    /// <summary>
    /// Clicks the middle of the target's rectangle, so the target needs a RectTransform and nothing
    /// drawn over its centre that takes the click. The click is set for the next frame, and three
    /// steps let it play out.
    /// </summary>
    private void Click(SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.Rect.Center;
        _keys.Click(_t.Game.Clock.FrameCount + 1, at);
        _t.Step(3);
    }

    /// <summary>
    /// A lock shows when the stored level is below the mission number. With 0 stored, lock1
    /// therefore shows (0 &lt; 1), yet mission 1 must still start; missions 2 and 3 must leave the
    /// menu active.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "level1")]
    [InlineData(0, 2, MenuScene.Name)]
    [InlineData(1, 3, MenuScene.Name)]
    public void TheMouseOnTheMap_StartsMissionOneEvenWhileItsLockStays_AndNoLockedMission(int stored, int mission, string expected)
    {
        Open(level: stored);
        Click("open menu");
        Click("map button");
        Assert.Equal(stored < mission, Named("lock" + mission).ActiveSelf);
        Click("mission" + mission);
        Assert.True(Named("info " + mission).ActiveInHierarchy);
        // The button is looked up inside the briefing because the carousel has an object named
        // "attack" as well, and a search of the whole scene could return that one.
        Click(Named("info " + mission).FindChild("attack")!);
        Assert.Equal(expected, _t.Game.ActiveSceneName);
    }

    [Fact]
    public void TheMouseAlone_OpensTheShop_ComesBack_AndStartsAMission()
    {
        Open();
        Click("shop");
        Assert.Equal(ShopScene.Name, _t.Game.ActiveSceneName);
        Click("back");
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        // Gives the menu that has just come back another frame before its buttons are clicked.
        _t.Step();
        Click("open menu");
        Click("map button");
        Click("mission1");
        Assert.True(Named("info 1").ActiveInHierarchy);
        // The open map covers the carousel; closing it uncovers its Attack.
        Click("map button");
        Click("close menu");
        Click("attack");
        Assert.Equal("level1", _t.Game.ActiveSceneName);
    }

    [Theory]
    [InlineData(Key.M)]
    [InlineData(Key.B)]
    public void Campaign_BringsTheCarouselBack_OverAnOpenMapOrBriefing(Key panel)
    {
        Open();
        Press(Key.D);
        Press(panel);
        var dropDown = _t.Scene.FindFirst<menu1>()!;
        // Proves that the panel really opened; otherwise the check after G would pass even if M or
        // B had done nothing.
        Assert.True((panel == Key.M ? dropDown.mappannel : dropDown.briefs)!.ActiveInHierarchy);
        Press(Key.G);
        Assert.False(dropDown.mappannel!.ActiveInHierarchy || dropDown.briefs!.ActiveInHierarchy);
        Press(Key.Enter);
        Assert.Equal("level1", _t.Game.ActiveSceneName);
    }

    [Fact]
    public void ALockedMissionsAttack_SaysWhyItDoesNothing()
    {
        Open(level: 2);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        // The menu was opened at level 2, so mission 3 is the first locked one and the text must
        // name mission 2 as the one to win.
        Assert.Equal("Mission 3 is locked: win mission 2 first", Notice);
        Press(Key.D);
        Press(Key.M);
        Press(Key.Digit5);
        Press(Key.A);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        Assert.Equal("Mission 5 is locked: win mission 4 first", Notice);
    }

    private string Notice => _t.Scene.FindFirst<ScreenNotice>()!.text!.Value;

    [Fact]
    public void PlayWithFriends_LeadsToTheLobby_AndBack()
    {
        Open();
        Press(Key.F);
        Assert.True(Named("play with friends").ActiveInHierarchy);
        Assert.True(Named("quick match").ActiveInHierarchy);
        Press(Key.Escape);
        Assert.True(Named("carousel").ActiveInHierarchy);
        Assert.False(Named("play with friends").ActiveInHierarchy);
    }

    /// <summary>
    /// Three states to leave behind: the map open, a briefing reached through B and C, and the bare
    /// drop-down. Escape must lead to the single player panel from each.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D, Key.M })]
    [InlineData(new[] { Key.D, Key.B, Key.C })]
    [InlineData(new[] { Key.D })]
    public void EscOnThePlayWithFriendsPanel_GoesBackToTheSinglePlayerPanel_WhateverWasOpenBefore(Key[] before)
    {
        Open();
        foreach (var key in before) Press(key);
        Press(Key.F);
        Assert.True(Named("play with friends").ActiveInHierarchy);
        Press(Key.Escape);
        Assert.False(Named("play with friends").ActiveInHierarchy);
        Assert.True(Named("single player").ActiveInHierarchy);
    }

    [Fact]
    public void Quit_AsksFirst_AndNoKeepsTheGameGoing()
    {
        Open();
        Press(Key.Q);
        Assert.False(_t.Game.QuitRequested);
        Assert.True(Named("quit").ActiveSelf && Named("quit").GetComponent<Canvas>() is not null);
        // Only the question takes keys while it shows.
        Press(Key.S);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        // Escape answers no. Asking again and pressing Y then shows that the refusal did not
        // disable quitting.
        Press(Key.Escape);
        Assert.False(_t.Game.QuitRequested);
        Press(Key.Q);
        Press(Key.Y);
        Assert.True(_t.Game.QuitRequested);
    }

    [Fact]
    public void AWatchedAdvert_SaysWhatItPaid_OnTheReloadedMenu()
    {
        Open();
        _t.Step(5);
        Press(Key.V);
        // The running time follows the reward, one second for every 25 cc, so a reward of 250
        // takes 10 seconds. The three frames after it leave time for the menu to reload and show
        // the notice.
        _t.Run(rewardvideos.Reward / 25f);
        _t.Step(3);
        Assert.Equal("250", _t.Raw(ProgressFiles.Cc));
        Assert.Equal(rewardvideos.PaidText, Notice);
    }
}
