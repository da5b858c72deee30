/*
 * Lays out the widget showcase and connects it to a UiTestController. Build creates the canvas and
 * the controller first, then passes both to BuildLeft, BuildRight and BuildPause, which hang
 * widgets on the canvas, add the controller's methods to the buttons and store in its fields the
 * widgets it must change later. What moves or changes afterwards is the controller's work, apart
 * from the floating text, which a Body2D carries upward.
 */
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.scenes;

/// <summary>
/// A sandbox with every screen widget in the house look: anchored labels, buttons with keys (one disabled), a
/// slider, an input field, images, Gui and a floating text; Tab walks the buttons and shows the focus ring.
/// </summary>
public static class UiTestScene
{
    public const string Name = "uitest";

    private static readonly Color Ink = ScreenKit.Ink;
    private static readonly Color Panel = ScreenKit.PanelColour;
    private static readonly Color Steel = ScreenKit.Soft;
    /// <summary>
    /// Made at first use and shared by the controller's icon and the picture in the right panel, so
    /// the pixels are computed once.
    /// </summary>
    private static readonly Lazy<Texture> Grid = new(() => MakeGrid(64));

    public static void Build(Scene scene)
    {
        scene.Create("Main Camera", tag: Camera.MainCameraTag);
        var canvas = ScreenKit.Menu(scene);
        var controller = canvas.AddComponent<UiTestController>(c => c.icon = Grid.Value);
        // Created before the other widgets and taken out of pointer hits, since it fills the whole
        // canvas.
        scene.CreateFill("Backdrop", canvas).AddImage(new Color(0.04f, 0.05f, 0.1f)).RaycastTarget = false;
        AddCorners(scene, canvas);
        scene.CreateElement("Title", canvas, new(0.5f, 1f), new(0, -24), new(900, 48))
            .AddText("Velto — screen UI showcase", 36, Ink);
        BuildLeft(scene, canvas, controller);
        BuildRight(scene, canvas, controller);
        BuildPause(scene, canvas, controller);
        var floating = scene.CreateElement("Floating", canvas, new(0.5f), new(0, 0), new(500, 60), new(0.5f));
        floating.AddText("1 Enemy ship down\n+Bonus cc", 24, new Color(0.35f, 1f, 0.35f)).RaycastTarget = false;
        // Drifts upward at 250 a second; the controller's OnFrame puts it back in the middle when
        // it leaves the top. Without that reset it would be seen once.
        floating.Object.AddComponent<Body2D>(b => b.Velocity = new Vector2(0, 250));
        controller.floating = floating;
    }

    private static void AddCorners(Scene scene, SceneObject canvas)
    {
        (string Text, Vector2 Anchor, TextAnchor Align)[] corners =
        [
            ("top left", new(0, 1), TextAnchor.UpperLeft), ("top right", new(1, 1), TextAnchor.UpperRight),
            ("bottom left", new(0, 0), TextAnchor.LowerLeft), ("bottom right", new(1, 0), TextAnchor.LowerRight),
        ];
        foreach (var (text, anchor, align) in corners)
        {
            // Pushes each label inward from its corner: an anchor of 0 gives a positive offset and
            // 1 a negative one, so the top left (0, 1) gets (12, -8).
            var offset = new Vector2(anchor.X == 0 ? 12 : -12, anchor.Y == 0 ? 8 : -8);
            scene.CreateElement("Corner " + text, canvas, anchor, offset, new(200, 24)).AddText(text, 16, Steel, align);
        }
    }

    // The panels and their rows span fractions of the screen, so they grow and shrink with the window.
    private static void BuildLeft(Scene scene, SceneObject canvas, UiTestController controller)
    {
        // The two panels mirror each other, 3% to 47% and 53% to 97% of the width, which leaves 6%
        // between them. Their height stays 440, so the rows inside use fixed vertical offsets.
        var left = scene.CreateSpan("Left", canvas, new(0.03f, 0.5f), new(0.47f, 0.5f), Vector2.Zero, new(0, 440)).Object;
        left.AddComponent<Image>(i => (i.Color, i.EdgeColor) = (Panel, ScreenKit.EdgeColour));
        scene.CreateSpan("Log", left, new(0, 1), new(1, 1), new(0, -85), new(-40, 130))
            .AddText("The pilot’s log: it’s quiet out here. Long lines wrap at the spaces inside their box,\nand a line break starts a new line.",
                20, Ink, TextAnchor.UpperLeft);
        // A negative width is an inset from the span. In a panel 440 wide each half is 220, so the
        // button is 190 wide; the shifts of 5 and -5 move the two columns toward each other,
        // giving margins of 20 at the sides and 20 between them.
        ScreenKit.Style(scene.CreateSpan("Launch", left, new(0, 1), new(0.5f, 1), new(5, -198), new(-30, 56))
            .AddButton("Launch", ScreenKit.PrimaryColour, Key.Enter), primary: true).OnClickListeners.Add(controller.launch);
        ScreenKit.Style(scene.CreateSpan("Toggle", left, new(0.5f, 1), new(1, 1), new(-5, -198), new(-30, 56))
            .AddButton("Toggle panel", ScreenKit.ButtonColour, Key.T)).OnClickListeners.Add(controller.togglepanel);
        ScreenKit.Style(scene.CreateSpan("Disabled", left, new(0, 1), new(0.5f, 1), new(5, -274), new(-30, 56))
            .AddButton("Not interactable", ScreenKit.ButtonColour)).Interactable = false;
        // The starting text must agree with the controller, which counts from 0 and writes the
        // label at the first launch.
        controller.counter = scene.CreateSpan("Counter", left, new(0.5f, 1), new(1, 1), new(-5, -274), new(-30, 56))
            .AddText("Launches: 0", 22, Ink);
        scene.CreateSpan("Name label", left, new(0, 0), new(1, 0), new(0, 98), new(-40, 28))
            .AddText("Type a name (16 characters at most):", 18, Steel, TextAnchor.LowerLeft);
        // The limit of 16 is repeated in the label above; change both together.
        scene.CreateSpan("Name", left, new(0, 0), new(1, 0), new(0, 54), new(-40, 48))
            .AddInputField("Player name", Color.White, fontSize: 22, limit: 16);
    }

    private static void BuildRight(Scene scene, SceneObject canvas, UiTestController controller)
    {
        var right = scene.CreateSpan("Right", canvas, new(0.53f, 0.5f), new(0.97f, 0.5f), Vector2.Zero, new(0, 440)).Object;
        right.AddComponent<Image>(i => (i.Color, i.EdgeColor) = (Panel, ScreenKit.EdgeColour));
        // The range and start value are used by the controller's sweep, which reads the limits
        // from the slider. The label below starts with the matching 70%.
        controller.shield = scene.CreateSpan("Shield", right, new(0, 1), new(1, 1), new(0, -54), new(-40, 28))
            .AddSlider(new Color(0.2f, 0.22f, 0.3f), Color.Green, min: 0, max: 100, value: 70);
        controller.shieldText = scene.CreateSpan("Shield label", right, new(0, 1), new(1, 1), new(0, -88), new(-40, 30))
            .AddText("Shield 70%", 20, Ink, TextAnchor.MiddleLeft);
        scene.CreateElement("Picture", right, Vector2.Zero, new(20, 20), new(160, 160))
            .Object.AddComponent<Image>(i => { i.Texture = Grid.Value; i.Color = new Color(0.6f, 0.9f, 1f); });
        // Sits beside the picture, which takes up the left 180 of the panel: at a panel width of
        // 440 this span starts at about 185. In a panel narrower than about 429 the two would
        // overlap.
        var toggled = scene.CreateSpan("Panel", right, new(0.42f, 0), new(1, 0), new(-10, 100), new(-20, 160));
        toggled.AddImage(new Color(0.3f, 0.2f, 0.45f, 0.9f));
        scene.CreateFill("Panel text", toggled.Object, 12f).AddText("This panel shows and hides with its object (T).", 18, Ink, TextAnchor.MiddleCenter);
        // The text is a child of this object, so switching the object off hides both. The Toggle
        // button lies in the left panel and stays usable meanwhile.
        controller.panel = toggled.Object;
    }

    private static void BuildPause(Scene scene, SceneObject canvas, UiTestController controller)
    {
        var pause = ScreenKit.Style(scene.CreateElement("Pause", canvas, new(1f, 1f), new(-20, -70), new(140, 48)).AddButton("Pause", ScreenKit.ButtonColour, Key.Escape));
        pause.OnClickListeners.Add(controller.pause);
        // Offset by 176 to clear the Pause button, which takes 20 + 140 from the right edge; 16
        // remain between them.
        var quit = ScreenKit.Style(scene.CreateElement("Quit", canvas, new(1f, 1f), new(-176, -70), new(120, 48)).AddButton("Quit", ScreenKit.ButtonColour, Key.X));
        quit.OnClickListeners.Add(controller.quit);
        var paused = scene.CreateElement("Paused", canvas, new(0.5f, 1f), new(0, -80), new(400, 40)).AddText("Paused", 28, Color.Yellow);
        // Hidden to match a running clock; the controller's pause sets it from then on.
        paused.Enabled = false;
        controller.pausedText = paused;
    }

    private static Texture MakeGrid(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Squares of 8 pixels, light where the column and row numbers add up to an even
            // number. Pixel (0, 0) is light; pixel (8, 0) is in column 1, row 0, so it is dark.
            var on = ((x / 8) + (y / 8)) % 2 == 0;
            // Four bytes a pixel, row by row: at size 64, pixel (8, 0) starts at byte 32 and pixel
            // (0, 1) at byte 256.
            var i = (y * size + x) * 4;
            pixels[i] = (byte)(on ? 255 : 40);
            pixels[i + 1] = (byte)(on ? 255 : 60);
            pixels[i + 2] = (byte)(on ? 255 : 120);
            pixels[i + 3] = 255;
        }
        return new Texture("showcase grid", size, size, pixels);
    }
}
