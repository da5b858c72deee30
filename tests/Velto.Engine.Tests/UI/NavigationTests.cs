/*
 * Drives menu focus through scripted keys, mouse and gamepad, and checks which button shows the
 * focus and which got clicked. The constructor has the fixture build five buttons on a navigable
 * canvas, and their listeners write names into one shared click list. A test then taps keys or pad
 * buttons, which schedules input for the coming frame and steps past it, and reads the focus and
 * the list. Input has to be scheduled before the step that consumes it.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

/// <summary>Menus walked by keys and gamepad: a grid of buttons, one carrying Enter, one carrying Right.</summary>
public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// Holds button names in click order. xUnit creates a new instance per test, so the list starts
    /// empty.
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly UiFixture _ui;

    public NavigationTests() => _ui = new UiFixture(Build);

    public void Dispose() => _ui.Dispose();

    // top-left  top-right
    // low-left  low-right (Enter)     and a "next" button carrying Right, bottom centre
    private void Build(Scene.Scene scene)
    {
        var canvas = scene.CreateCanvas();
        canvas.GetComponent<Canvas>()!.Navigable = true;
        Add(scene, canvas, "top-left", new(400, 500));
        Add(scene, canvas, "top-right", new(800, 500));
        Add(scene, canvas, "low-left", new(400, 300));
        Add(scene, canvas, "low-right", new(800, 300), Key.Enter);
        Add(scene, canvas, "next", new(600, 100), Key.Right);
    }

    private void Add(Scene.Scene scene, SceneObject canvas, string name, Vector2 at, Key key = Key.None)
    {
        // With the anchor at zero and the pivot at one half, the position is the button's centre
        // in pixels from the bottom-left corner, so y 500 is the upper row.
        var button = scene.CreateElement(name, canvas, Vector2.Zero, at, new Vector2(160, 60), new Vector2(0.5f)).AddButton(name, Color.White, key);
        button.OnClickListeners.Add(() => _clicks.Add(name));
    }

    /// <summary>
    /// Looks only at objects with a Button, so it is null both when nothing has the focus and when
    /// an input field has it.
    /// </summary>
    private string? Focused => _ui.Scene.Objects.FirstOrDefault(o => o.GetComponent<Button>() is { ShowsFocus: true })?.Name;

    private void Tap(Key key)
    {
        // Next must be read before stepping: the tap lands on the first of the two frames run
        // below.
        _ui.Script.Tap(_ui.Next, key);
        _ui.Step(2);
    }

    private void Pad(PadButton button)
    {
        _ui.Script.PadTap(_ui.Next, button);
        _ui.Step(2);
    }

    [Fact]
    public void Arrows_MoveTheFocusToTheNearestButtonThatWay_AndEnterPressesIt_NotTheButtonCarryingEnter()
    {
        // With no focus yet, the first arrow only brings it up on the first button; the second one
        // moves it.
        Tap(Key.Down);
        Assert.Equal("top-left", Focused);
        Tap(Key.Down);
        Assert.Equal("low-left", Focused);
        Tap(Key.Up);
        Assert.Equal("top-left", Focused);
        Tap(Key.Enter);
        Assert.Equal(["top-left"], _clicks);
    }

    [Fact]
    public void AnArrowAButtonCarries_IsThatButtonsKey_AndTabStillWalksEveryButton()
    {
        Tap(Key.Right);
        Assert.Equal(["next"], _clicks);
        Assert.Null(Focused);
        var seen = new List<string?>();
        // Five taps visit the five buttons, and the sixth, after the loop, shows the walk wrapping
        // round to the first.
        for (var i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["top-left", "top-right", "low-left", "low-right", "next"], seen);
        Tap(Key.Tab);
        Assert.Equal("top-left", Focused);
    }

    [Fact]
    public void WithoutAVisibleFocus_EnterIsTheKeyOfItsButton_AndTheMouseHidesTheFocus()
    {
        Tap(Key.Enter);
        Assert.Equal(["low-right"], _clicks);
        Tap(Key.Down);
        // The point (100, 650) lies outside all five buttons, so the click only hides the focus
        // and adds no name to the list.
        _ui.ClickAt(new Vector2(100, 650));
        Assert.Null(Focused);
        Tap(Key.Enter);
        Assert.Equal(["low-right", "low-right"], _clicks);
    }

    [Fact]
    public void TheGamepad_FocusesWithA_MovesWithThePadAndStick_AndPressesWithA()
    {
        Pad(PadButton.A);
        Assert.Equal("top-left", Focused);
        // The "next" button carries the keyboard's Right, not the pad's, so this moves the focus
        // instead of clicking it.
        Pad(PadButton.Right);
        Assert.Equal("top-right", Focused);
        // Negative y on the stick means down. It is held for two frames and centred on the third,
        // yet the focus moves a single step.
        _ui.Script.Stick(_ui.Next, new Vector2(0f, -0.9f)).Stick(_ui.Next + 2, Vector2.Zero);
        _ui.Step(3);
        Assert.Equal("low-right", Focused);
        Pad(PadButton.A);
        Assert.Equal(["low-right"], _clicks);
    }

    [Fact]
    public void PadB_PressesTheMenusBackButton_AndAModalCanvasKeepsTheFocusToItself()
    {
        var scene = _ui.Scene;
        var overlay = scene.CreateCanvas("overlay", sortOrder: 5);
        var view = overlay.GetComponent<Canvas>()!;
        (view.Navigable, view.Modal) = (true, true);
        Add(scene, overlay, "yes", new(500, 400));
        Add(scene, overlay, "no", new(700, 400));
        view.Back = scene.Find("no")!.GetComponent<Button>();
        _ui.Step();
        Pad(PadButton.A);
        Assert.Equal("yes", Focused);
        // The buttons below belong to the canvas under the modal one, and "no" is level with
        // "yes", so there is nowhere to go.
        Pad(PadButton.Down);
        Assert.Equal("yes", Focused);
        Tap(Key.Tab);
        Assert.Equal("no", Focused);
        // Pad B and Escape both press the Back button, which gives two clicks on "no".
        Pad(PadButton.B);
        Tap(Key.Escape);
        Assert.Equal(["no", "no"], _clicks);
    }

    [Fact]
    public void ACanvasThatIsNoMenu_LeavesTheArrowsAlone()
    {
        _ui.Canvas.GetComponent<Canvas>()!.Navigable = false;
        Tap(Key.Down);
        Pad(PadButton.A);
        Assert.Null(Focused);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Tab_ReachesAnInputField_WhichTakesTheTyping_UntilEnterEndsTheEdit()
    {
        // The field is created last but sits above the buttons at y 650, and the first Tab lands
        // on it, so creation order does not decide where Tab starts.
        var field = _ui.Scene.CreateElement("field", _ui.Canvas, Vector2.Zero, new(600, 650), new Vector2(300, 40), new Vector2(0.5f))
            .AddInputField("name", Color.White);
        _ui.Step();
        Tap(Key.Tab);
        Assert.True(field.ShowsFocus);
        _ui.Script.Type(_ui.Next, "ivy");
        _ui.Step(2);
        // The arrows and Enter are the field's while it has the keys; Tab moves on.
        Tap(Key.Down);
        Assert.True(field.IsFocused);
        Tap(Key.Tab);
        Assert.Equal("ivy", field.Text);
        Assert.Equal("top-left", Focused);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.True(field.ShowsFocus);
        // Enter only ends the edit here: the list stays empty although "low-right" carries Enter.
        Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Empty(_clicks);
    }
}
