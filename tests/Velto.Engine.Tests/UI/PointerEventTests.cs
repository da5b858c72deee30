/*
 * Checks how mouse, touch and key input reach UI elements: which one is hit, what counts as a
 * click, and how modal canvases and button states change that. The tests build a small scene in
 * the fixture, schedule input against coming frame numbers, step over those frames, then compare
 * recorded events or click counters. Because input is addressed by frame, a whole gesture is
 * scheduled before the first step.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The centre of the fixture's default 1280 × 720 screen, where elements anchored at one half
    /// with no offset are centred.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// The recorder shares its object with the image, so a hit on that graphic is written down
    /// there.
    /// </summary>
    private static PointerRecorder Panel(Scene.Scene scene, Scene.SceneObject canvas, string name, Vector2 size)
    {
        var rect = scene.CreateElement(name, canvas, new(0.5f), Vector2.Zero, size);
        rect.AddImage(Color.White);
        return rect.Object.AddComponent<PointerRecorder>();
    }

    /// <summary>
    /// The elements are nested around the centre with half-widths of 10, 100 and 200 pixels. Clicks
    /// at offsets 0, 50 and 150 therefore land on a different one each time, and a single down and
    /// up per recorder proves that nothing is passed on to the element beneath.
    /// </summary>
    [Fact]
    public void TopmostElement_GetsThePointer_InItsCanvasAndAcrossCanvases()
    {
        PointerRecorder under = null!, over = null!, overlay = null!;
        using var fx = new UiFixture(s =>
        {
            // Created first but sorted higher, so the sort order, not creation, puts it on top.
            // Within one canvas the later sibling wins, as "over" does.
            var top = s.CreateCanvas("Overlay", sortOrder: 1);
            var canvas = s.CreateCanvas();
            overlay = Panel(s, top, "small overlay", new(20, 20));
            under = Panel(s, canvas, "under", new(400, 400));
            over = Panel(s, canvas, "over", new(200, 200));
        });

        fx.ClickAt(Middle);
        fx.ClickAt(Middle + new Vector2(50, 0));
        fx.ClickAt(Middle + new Vector2(150, 0));

        Assert.Equal(["down", "up"], overlay.Events.Select(e => e.Kind));
        Assert.Equal(["down", "up"], over.Events.Select(e => e.Kind));
        Assert.Equal(["down", "up"], under.Events.Select(e => e.Kind));
        Assert.Equal(new PointerEvent(InputState.MousePointerId, Middle + new Vector2(150, 0)), under.Events[0].Event);
    }

    [Fact]
    public void Touches_ReachTheirElements_WithTheirIds()
    {
        PointerRecorder left = null!, right = null!;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            left = s.CreateElement("left", canvas, new(0, 0.5f), Vector2.Zero, new(200, 720)).Object.AddComponent<PointerRecorder>();
            left.Object.AddComponent<Image>();
            right = s.CreateElement("right", canvas, new(1, 0.5f), Vector2.Zero, new(200, 720)).Object.AddComponent<PointerRecorder>();
            right.Object.AddComponent<Image>();
        });
        // Finger 1 lifts two frames after touching, while finger 0 stays down, so the left
        // recorder has a "down" without an "up".
        fx.Script.Touch(fx.Next, 0, new(100, 300)).Touch(fx.Next, 1, new(1200, 300)).Lift(fx.Next + 2, 1);
        fx.Step(4);
        Assert.Equal([("down", new PointerEvent(0, new(100, 300)))], left.Events);
        Assert.Equal([("down", new PointerEvent(1, new(1200, 300))), ("up", new PointerEvent(1, new(1200, 300)))], right.Events);
    }

    // A switched-off button leaves its object's other pointer handlers working.
    public static TheoryData<string, Action<Button>, int> Unclickable => new()
    {
        { "hidden", b => b.Object.SetActive(false), 2 },
        { "not interactable", b => b.Interactable = false, 2 },
        { "switched off", b => b.Enabled = false, 4 },
    };

    /// <summary>
    /// The first click proves the button works and leaves two recorded events. After the change it
    /// is tried by pointer, by key and by a direct call, and the counter must stay at 1. The
    /// recorder ends at 2 events if the second click no longer reached it, or at 4 if it did. The
    /// name serves only as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unclickable))]
    public void Button_GetsNoClick_WhenHiddenOrNotInteractable(string name, Action<Button> makeUnclickable, int pointerEvents)
    {
        Button button = null!;
        PointerRecorder onButton = null!;
        var clicks = 0;
        using var fx = new UiFixture(s =>
        {
            button = s.CreateElement("button", s.CreateCanvas(), new(0.5f), Vector2.Zero, new(200, 60)).AddButton("Go", Color.White, Key.Enter);
            button.OnClickListeners.Add(() => clicks++);
            // Sits on the button's own object, so it shows whether pointer events still arrive
            // there when the button itself ignores them.
            onButton = button.Object.AddComponent<PointerRecorder>();
        });
        fx.ClickAt(Middle);
        Assert.Equal(1, clicks);

        makeUnclickable(button);
        fx.ClickAt(Middle);
        fx.Script.Tap(fx.Next, Key.Enter);
        fx.Step(2);
        button.Click();

        Assert.True(clicks == 1, name);
        Assert.True(onButton.Events.Count == pointerEvents, name);
    }

    /// <summary>
    /// The panel reaches beyond the button on all sides and would get the click if the disabled
    /// button let it through.
    /// </summary>
    [Fact]
    public void NonInteractableButton_StillBlocksWhatLiesBelow()
    {
        PointerRecorder below = null!;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            below = Panel(s, canvas, "below", new(400, 400));
            s.CreateElement("button", canvas, new(0.5f), Vector2.Zero, new(200, 60)).AddButton("Go", Color.White).Interactable = false;
        });
        fx.ClickAt(Middle);
        Assert.Empty(below.Events);
    }

    [Fact]
    public void Click_NeedsDownAndUpOnTheSameButton()
    {
        int a = 0, b = 0;
        using var fx = new UiFixture(s =>
        {
            var canvas = s.CreateCanvas();
            s.CreateElement("a", canvas, new(0.25f, 0.5f), Vector2.Zero, new(200, 100)).AddButton("A", Color.White).OnClickListeners.Add(() => a++);
            s.CreateElement("b", canvas, new(0.75f, 0.5f), Vector2.Zero, new(200, 100)).AddButton("B", Color.White).OnClickListeners.Add(() => b++);
        });
        // The anchors in pixels: 0.25 × 1280 = 320 and 0.75 × 1280 = 960, at half the height of
        // 720.
        var onA = new Vector2(320, 360);
        var onB = new Vector2(960, 360);

        // Pressed on A but released on B, so neither button counts a click.
        fx.Script.Press(fx.Next, onA).Release(fx.Next + 1, onB);
        fx.Step(2);
        Assert.Equal((0, 0), (a, b));

        // The pointer leaves A while held and comes back before the release, which still counts as
        // a click on A.
        fx.Script.Press(fx.Next, onA).Drag(fx.Next + 1, onB).Drag(fx.Next + 2, onA + new Vector2(5, 5)).Release(fx.Next + 3);
        fx.Step(4);
        Assert.Equal((1, 0), (a, b));

        // The label child is where the pointer lands; the button above it takes the click.
        fx.ClickAt(onB);
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void ButtonKey_ClicksOncePerPress()
    {
        var clicks = 0;
        using var fx = new UiFixture(s =>
            s.CreateElement("pause", s.CreateCanvas(), Vector2.One, Vector2.Zero, new(80, 40))
                .AddButton("Pause", Color.White, Key.Escape).OnClickListeners.Add(() => clicks++));
        // The key is held over several frames and the ten steps run past its release, so a click
        // per held frame would show up as a count above 1.
        fx.Script.HoldKey(Key.Escape, fx.Next, fx.Next + 5);
        fx.Step(10);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonKeys_GoOnlyToAShownModalCanvas()
    {
        int below = 0, onTop = 0;
        Scene.SceneObject modal = null!;
        using var fx = new UiFixture(s =>
        {
            s.CreateElement("quit", s.CreateCanvas(), Vector2.One, Vector2.Zero, new(80, 40))
                .AddButton("Quit", Color.White, Key.Q).OnClickListeners.Add(() => below++);
            modal = s.CreateCanvas("overlay", sortOrder: 10);
            modal.GetComponent<Canvas>()!.Modal = true;
            // The button lies inside a panel rather than directly under the canvas, so its key has
            // to work from deeper in the modal canvas too.
            var panel = s.CreateFill("panel", modal).Object;
            s.CreateElement("skip", panel, Vector2.Zero, Vector2.Zero, new(80, 40))
                .AddButton("Skip", Color.White, Key.K).OnClickListeners.Add(() => onTop++);
        });
        // While the modal canvas is shown, Q is lost to the button below and K reaches the one on
        // top.
        fx.Script.Tap(fx.Next, Key.Q).Tap(fx.Next + 2, Key.K);
        fx.Step(4);
        Assert.Equal((0, 1), (below, onTop));

        // Hiding the modal canvas gives the keys back: the same Q now clicks.
        modal.SetActive(false);
        fx.Script.Tap(fx.Next, Key.Q);
        fx.Step(2);
        Assert.Equal((1, 1), (below, onTop));
    }

    [Fact]
    public void ButtonTint_FollowsHoverPressAndDisable()
    {
        Button button = null!;
        using var fx = new UiFixture(s => button = s.CreateElement("b", s.CreateCanvas(), new(0.5f), Vector2.Zero, new(200, 60)).AddButton("B", Color.White));
        var image = (Image)button.TargetGraphic!;
        Assert.Equal(button.NormalColor, image.DrawColor);
        // Moving without pressing comes one frame ahead of the press, so the first step ends
        // highlighted and the second pressed.
        fx.Script.Drag(fx.Next, Middle).Press(fx.Next + 1, Middle);
        fx.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        fx.Step();
        Assert.Equal(button.PressedColor, image.DrawColor);
        // No frame is stepped after this, so the tint has to change as soon as the property is
        // set.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }
}
