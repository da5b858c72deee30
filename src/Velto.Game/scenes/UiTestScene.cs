using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;

namespace Velto.Game.scenes;

/// <summary>A sandbox with every screen widget: anchored labels, buttons with keys, a slider, an input field, images, Gui and a floating text.</summary>
public static class UiTestScene
{
    public const string Name = "uitest";

    private static readonly Color Ink = new(0.92f, 0.95f, 1f);
    private static readonly Color Panel = new(0.12f, 0.16f, 0.26f, 0.92f);
    private static readonly Color Steel = new(0.75f, 0.82f, 0.95f);
    private static readonly Lazy<Texture> Grid = new(() => MakeGrid(64));

    public static void Build(Scene scene)
    {
        scene.Create("Main Camera", tag: "MainCamera");
        var canvas = scene.CreateCanvas();
        var controller = canvas.AddComponent<UiTestController>(c => c.icon = Grid.Value);
        scene.CreateFill("Backdrop", canvas).AddImage(new Color(0.04f, 0.05f, 0.1f)).RaycastTarget = false;
        AddCorners(scene, canvas);
        scene.CreateElement("Title", canvas, new(0.5f, 1f), new(0, -24), new(900, 48))
            .AddText("Velto — screen UI showcase", 36, Ink);
        BuildLeft(scene, canvas, controller);
        BuildRight(scene, canvas, controller);
        BuildPause(scene, canvas, controller);
        var floating = scene.CreateElement("Floating", canvas, new(0.5f), new(0, 0), new(500, 60), new(0.5f));
        floating.AddText("1 Enemy ship down\n+Bonus cc", 24, new Color(0.35f, 1f, 0.35f)).RaycastTarget = false;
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
            var offset = new Vector2(anchor.X == 0 ? 12 : -12, anchor.Y == 0 ? 8 : -8);
            scene.CreateElement("Corner " + text, canvas, anchor, offset, new(200, 24)).AddText(text, 16, Steel, align);
        }
    }

    private static void BuildLeft(Scene scene, SceneObject canvas, UiTestController controller)
    {
        var left = scene.CreateElement("Left", canvas, new(0f, 0.5f), new(40, 0), new(520, 440));
        left.AddImage(Panel);
        var log = scene.CreateElement("Log", left.Object, new(0.5f, 1f), new(0, -20), new(480, 130));
        log.AddText("The pilot’s log: it’s quiet out here. Long lines wrap at the spaces inside their box,\nand a line break starts a new line.",
            20, Ink, TextAnchor.UpperLeft);
        var launch = scene.CreateElement("Launch", left.Object, new(0f, 1f), new(20, -170), new(230, 56)).AddButton("Launch", Steel, Key.Enter);
        launch.OnClickListeners.Add(controller.launch);
        var toggle = scene.CreateElement("Toggle", left.Object, new(1f, 1f), new(-20, -170), new(230, 56)).AddButton("Toggle panel", Steel, Key.T);
        toggle.OnClickListeners.Add(controller.togglepanel);
        scene.CreateElement("Disabled", left.Object, new(0f, 1f), new(20, -246), new(230, 56)).AddButton("Not interactable", Steel).Interactable = false;
        controller.counter = scene.CreateElement("Counter", left.Object, new(1f, 1f), new(-20, -246), new(230, 56))
            .AddText("Launches: 0", 22, Ink);
        scene.CreateElement("Name", left.Object, new(0.5f, 0f), new(0, 30), new(480, 48))
            .AddInputField("Player name", Color.White, fontSize: 22, limit: 16);
        scene.CreateElement("Name label", left.Object, new(0.5f, 0f), new(0, 84), new(480, 28))
            .AddText("Type a name (16 characters at most):", 18, Steel, TextAnchor.LowerLeft);
    }

    private static void BuildRight(Scene scene, SceneObject canvas, UiTestController controller)
    {
        var right = scene.CreateElement("Right", canvas, new(1f, 0.5f), new(-40, 0), new(520, 440));
        right.AddImage(Panel);
        controller.shield = scene.CreateElement("Shield", right.Object, new(0.5f, 1f), new(0, -40), new(480, 28))
            .AddSlider(new Color(0.2f, 0.22f, 0.3f), Color.Green, min: 0, max: 100, value: 70);
        controller.shieldText = scene.CreateElement("Shield label", right.Object, new(0.5f, 1f), new(0, -74), new(480, 30))
            .AddText("Shield 70%", 20, Ink, TextAnchor.MiddleLeft);
        var picture = scene.CreateElement("Picture", right.Object, new(0f, 0f), new(20, 20), new(160, 160));
        picture.Object.AddComponent<Image>(i => { i.Texture = Grid.Value; i.Color = new Color(0.6f, 0.9f, 1f); });
        var toggled = scene.CreateElement("Panel", right.Object, new(1f, 0f), new(-20, 20), new(280, 160));
        toggled.AddImage(new Color(0.3f, 0.2f, 0.45f, 0.9f));
        scene.CreateFill("Panel text", toggled.Object, 12f).AddText("This panel shows and hides with its object (T).", 18, Ink, TextAnchor.MiddleCenter);
        controller.panel = toggled.Object;
    }

    private static void BuildPause(Scene scene, SceneObject canvas, UiTestController controller)
    {
        var pause = scene.CreateElement("Pause", canvas, new(1f, 1f), new(-20, -70), new(140, 48)).AddButton("Pause", Steel, Key.Escape);
        pause.OnClickListeners.Add(controller.pause);
        var paused = scene.CreateElement("Paused", canvas, new(0.5f, 1f), new(0, -80), new(400, 40)).AddText("Paused", 28, Color.Yellow);
        paused.Enabled = false;
        controller.pausedText = paused;
    }

    private static Texture MakeGrid(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var on = ((x / 8) + (y / 8)) % 2 == 0;
            var i = (y * size + x) * 4;
            pixels[i] = (byte)(on ? 255 : 40);
            pixels[i + 1] = (byte)(on ? 255 : 60);
            pixels[i + 2] = (byte)(on ? 255 : 120);
            pixels[i + 3] = 255;
        }
        return new Texture("showcase grid", size, size, pixels);
    }
}
