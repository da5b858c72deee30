/*
 * Runs the UI test scene on scripted input: each test schedules clicks, keys or typing for coming
 * frames, steps past them and reads the widgets by object name. The constructor connects the
 * script, installs the game and loads the scene, so each test starts from a fresh one.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

public sealed class UiTestSceneTests : IDisposable
{
    private readonly TestGame _t = new();
    private readonly ScriptedInput _script = new();
    private readonly Engine.Game _game;

    public UiTestSceneTests()
    {
        _game = _t.Game;
        _game.Input.Source = _script;
        VeltoGame.Install(_game);
        _t.Load(UiTestScene.Name);
    }

    /// <summary>
    /// The frame the next Step will run. It is read anew at each use, so input scheduled after a
    /// Step lands after it.
    /// </summary>
    private long Next => _game.Clock.FrameCount + 1;

    private void Step(int frames = 1) => _t.Step(frames);

    private Vector2 CentreOf(string name) => _game.ActiveScene!.Find(name)!.GetComponent<RectTransform>()!.Rect.Center;

    private T Get<T>(string name) where T : class => _game.ActiveScene!.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void LaunchButton_CountsClicksAndItsKey_ButNotTheDisabledButton()
    {
        // The click and Enter each count once and the disabled button adds nothing, hence 2. The
        // actions are two frames apart, and six steps cover the last one.
        _script.Click(Next, CentreOf("Launch")).Tap(Next + 2, Key.Enter).Click(Next + 4, CentreOf("Disabled"));
        Step(6);
        Assert.Equal("Launches: 2", Get<Text>("Counter").Value);
    }

    [Fact]
    public void Escape_PausesAndResumes()
    {
        _script.Tap(Next, Key.Escape);
        Step(2);
        Assert.True(_game.Clock.Frozen);
        Assert.True(Get<Text>("Paused").Enabled);
        _script.Tap(Next, Key.Escape);
        Step(2);
        Assert.False(_game.Clock.Frozen);
        Assert.False(Get<Text>("Paused").Enabled);
    }

    [Fact]
    public void NameField_TakesTypingUpToItsLimit()
    {
        _script.Click(Next, CentreOf("Name")).Type(Next + 2, "Ana’s ship and crew");
        Step(3);
        // Sixteen characters are kept of the nineteen typed.
        Assert.Equal("Ana’s ship and c", Get<InputField>("Name").Text);
    }

    [Fact]
    public void FloatingText_DriftsUp250PixelsASecond()
    {
        var start = Get<RectTransform>("Floating").Position;
        Step(60);
        // Sixty steps make one second, so the whole 250 pixels are due.
        Assert.Equal(start.Y + 250f, Get<RectTransform>("Floating").Position.Y, 1);
    }

    [Fact]
    public void ToggleKey_HidesAndShowsThePanel()
    {
        _script.Tap(Next, Key.T);
        Step(2);
        // Find passes over the hidden panel, so null here means hidden; the second press brings
        // the same name back.
        Assert.Null(_game.ActiveScene!.Find("Panel"));
        _script.Tap(Next, Key.T);
        Step(2);
        Assert.NotNull(_game.ActiveScene!.Find("Panel"));
    }

    public void Dispose() => _t.Dispose();
}
