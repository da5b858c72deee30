/*
 * Drives the screens with scripted taps and reads the outcome from the focused button, the active
 * scene's name and the clock's time scale. Tap and Pad both schedule an input for the coming frame
 * and then step the game, so each call has taken effect when it returns. TabTo builds on Tap to
 * reach a button by name, and ShownUnder gives the set that tabbing has to cover.
 */
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.Tests;
using Velto.Engine.UI;
using Velto.Game.scenes;

namespace Velto.Game.Tests.scenes;

/// <summary>Every menu worked by keys alone, and by a (scripted) gamepad.</summary>
public sealed class KeyNavigationTests : IDisposable
{
    private readonly TestGame _t = new();
    private readonly ScriptedInput _input = new();

    public KeyNavigationTests()
    {
        VeltoGame.Install(_t.Game);
        _t.Game.Input.Source = _input;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Inputs are scheduled by frame number, and the coming step runs the frame after the current
    /// count.
    /// </summary>
    private long Next => _t.Game.Clock.FrameCount + 1;

    private void Tap(Key key)
    {
        _input.Tap(Next, key);
        // The first step runs the frame with the tap, the second leaves a frame for what it set
        // off.
        _t.Step(2);
    }

    private void Pad(PadButton button)
    {
        _input.PadTap(Next, button);
        _t.Step(2);
    }

    private Button? Focused => _t.Scene.FindAll<Button>().FirstOrDefault(b => b.ShowsFocus);

    /// <summary>
    /// Stops at once if the button already has the focus. The limit of 80 taps turns an unreachable
    /// button into a failed assertion instead of an endless loop.
    /// </summary>
    private void TabTo(string name)
    {
        for (var i = 0; i < 80 && Focused?.Object.Name != name; i++) Tap(Key.Tab);
        Assert.Equal(name, Focused?.Object.Name);
    }

    // The working buttons shown under a canvas: what the keys must reach.
    private HashSet<Button> ShownUnder(string canvas) =>
        _t.Scene.FindAll<Button>().Where(b => b is { Interactable: true, IsActiveAndEnabled: true } && b.TargetGraphic!.IsActiveAndEnabled
            && Under(b.Object, canvas)).ToHashSet();

    /// <summary>
    /// Only the nearest canvas counts, going up from the object itself: a button in a canvas nested
    /// inside another belongs to the inner one.
    /// </summary>
    private static bool Under(SceneObject o, string canvas)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.GetComponent<Canvas>() is not null) return at.Name == canvas;
        return false;
    }

    [Theory]
    [InlineData(MenuScene.Name, "Canvas")]
    [InlineData(ShopScene.Name, "Canvas")]
    [InlineData(SettingsScene.Name, SettingsScreen.CanvasName)]
    [InlineData(RebootScene.Name, "Canvas")]
    [InlineData(IntroScene.Name, "Canvas")]
    public void Tab_ReachesEveryWorkingButtonOfTheScreen(string scene, string canvas)
    {
        _t.Load(scene);
        _t.Step();
        var shown = ShownUnder(canvas);
        Assert.NotEmpty(shown);
        var reached = new HashSet<Button>();
        // There are as many taps as buttons, so none may be wasted: with 5 buttons, a repeat or a
        // stop on another canvas leaves one of them unreached and the sets differ.
        for (var i = 0; i < shown.Count; i++)
        {
            Tap(Key.Tab);
            reached.Add(Focused!);
        }
        Assert.Equal(shown, reached);
    }

    [Fact]
    public void KeysAlone_GoFromTheMenuToTheShopAndSettingsAndBack_AndIntoAMission()
    {
        _t.Load(MenuScene.Name);
        _t.Step();
        TabTo("shop");
        Tap(Key.Enter);
        Assert.Equal(ShopScene.Name, _t.Game.ActiveSceneName);
        Tap(Key.Escape);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        TabTo("settings");
        Tap(Key.Enter);
        Assert.Equal(SettingsScene.Name, _t.Game.ActiveSceneName);
        Tap(Key.Escape);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);
        Tap(Key.Down);
        TabTo("attack");
        Tap(Key.Enter);
        Assert.Equal("level1", _t.Game.ActiveSceneName);
    }

    [Fact]
    public void TheGamepad_WorksTheMenuTheShopThePauseCardAndTheSettings()
    {
        _t.Load(MenuScene.Name);
        _t.Step();
        Pad(PadButton.A);
        // The first A must leave the focus here, because the three moves to the right are counted
        // from this button.
        Assert.Equal("open menu", Focused?.Object.Name);
        Pad(PadButton.Right);
        Pad(PadButton.Right);
        Pad(PadButton.Right);
        Assert.Equal("shop", Focused?.Object.Name);
        Pad(PadButton.A);
        Assert.Equal(ShopScene.Name, _t.Game.ActiveSceneName);
        Pad(PadButton.B);
        Assert.Equal(MenuScene.Name, _t.Game.ActiveSceneName);

        TabTo("attack");
        Pad(PadButton.A);
        Assert.Equal("level1", _t.Game.ActiveSceneName);
        _t.Step(5);
        Pad(PadButton.Start);
        Assert.Equal(0f, _t.Game.Clock.TimeScale);
        Pad(PadButton.A);
        Assert.Equal("resume button", Focused?.Object.Name);
        Pad(PadButton.Down);
        Assert.Equal("panel settings button", Focused?.Object.Name);
        Pad(PadButton.A);
        Assert.NotNull(_t.Scene.FindFirst<SettingsScreen>());
        // B goes back one layer at a time: the first takes away the settings screen, the second
        // ends the pause and returns the time scale to 1.
        Pad(PadButton.B);
        Assert.Null(_t.Scene.FindFirst<SettingsScreen>());
        Pad(PadButton.B);
        Assert.Equal(1f, _t.Game.Clock.TimeScale);
        // In flight the pad's buttons are the player's bindings: A is the laser.
        Pad(PadButton.A);
        Assert.True(_t.Scene.Objects.First(o => o.Name == "laser button").FindChild("on")!.ActiveSelf);
    }
}
