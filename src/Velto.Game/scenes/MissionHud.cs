using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.campaign;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// The screen overlay of a mission, "Canvas": health bar (child 0), timer with the mission controller
/// (child 1), result text (child 2), steering panel, counters, balances, the flight and weapon buttons with
/// their faces, and the pause panel. Every button also answers a key, shown on it.
/// </summary>
public sealed class MissionHud
{
    private static readonly Vector2 ButtonSize = new(130f, 64f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color Panel = new(0.08f, 0.12f, 0.22f, 0.85f);
    private static readonly Color Lit = new(1f, 0.6f, 0.15f, 0.95f);
    private static readonly Color Calm = new(0.75f, 0.85f, 1f, 0.9f);

    /// <summary>Shown for 3 s when the ship leaves the play area and is put back at its centre.</summary>
    public const string WarningText = "Leaving the battle area";

    private readonly Scene _scene;

    private MissionHud(Scene scene, SceneObject canvas)
    {
        _scene = scene;
        Canvas = canvas;
    }

    public SceneObject Canvas { get; }
    public Healthbar Health { get; private set; } = null!;
    public levelmanager Manager { get; private set; } = null!;
    public Text ResultText { get; private set; } = null!;
    public rotateobject Steering { get; private set; } = null!;
    public PauseMenu Pause { get; private set; } = null!;
    public Text Enemies { get; private set; } = null!;
    public Text Team { get; private set; } = null!;
    public Text Cc { get; private set; } = null!;
    public Text Gems { get; private set; } = null!;
    public Text EmpText { get; private set; } = null!;
    public Text LaserTip { get; private set; } = null!;
    public SceneObject Warning { get; private set; } = null!;
    public Button Boost { get; private set; } = null!;
    public Button Missiles { get; private set; } = null!;
    public Button Laser { get; private set; } = null!;
    public Button Hyperjump { get; private set; } = null!;
    public Button Back { get; private set; } = null!;
    public Button Emp { get; private set; } = null!;
    public Button PauseButton { get; private set; } = null!;
    public Button Home { get; private set; } = null!;
    public Button Advert { get; private set; } = null!;
    public Button Resume { get; private set; } = null!;
    public Button PanelHome { get; private set; } = null!;
    public SceneObject Banner { get; private set; } = null!;
    public SceneObject PausePanel { get; private set; } = null!;
    public (SceneObject Off, SceneObject On) BoostFaces { get; private set; }
    public (SceneObject Off, SceneObject On) MissileFaces { get; private set; }
    public (SceneObject Off, SceneObject On) LaserFaces { get; private set; }

    /// <summary>Builds the overlay; the buttons are bound later, once the ship exists.</summary>
    public static MissionHud Build(Scene scene, string banner)
    {
        var hud = new MissionHud(scene, scene.CreateCanvas("Canvas"));
        hud.AddFixedChildren();
        hud.Steering = hud.Fill("steering panel", Color.Clear).Object.AddComponent<rotateobject>();
        hud.AddReadouts();
        hud.AddFlightButtons();
        hud.AddCornerButtons();
        hud.Banner = hud.AddBanner(banner);
        hud.AddPausePanel();
        return hud;
    }

    // Other components find these by their place: the health bar at 0 and the result text at 2.
    private void AddFixedChildren()
    {
        var bar = _scene.CreateElement("Healthbar", Canvas, new(0.5f, 1f), new(0f, -84f), new(360f, 20f));
        var slider = bar.AddSlider(new Color(0.1f, 0.1f, 0.1f, 0.8f), Color.White, 0f, 100f, 100f);
        slider.Interactable = false;
        Health = bar.Object.AddComponent<Healthbar>(h => h.healthbarDisplay = slider);

        var timer = _scene.CreateElement("timer", Canvas, new(0.5f, 1f), new(0f, -36f), new(160f, 48f));
        Label(timer, "", 40);
        Manager = timer.Object.AddComponent<levelmanager>();

        var result = _scene.CreateElement("result text", Canvas, new(0.5f, 0.5f), Vector2.Zero, new(720f, 200f));
        ResultText = Label(result, "", 30);
        result.Object.AddComponent<Body2D>();
        result.Object.AddComponent<floatingtext>();
    }

    private void AddReadouts()
    {
        Enemies = Label(Element("enemies left", TopRight, new(-20f, -80f), new(200f, 30f)), "Enemies =", 22, TextAnchor.MiddleRight);
        Team = Label(Element("team left", TopRight, new(-20f, -112f), new(200f, 30f)), "Team =", 22, TextAnchor.MiddleRight);
        Label(Element("cc caption", TopRight, new(-120f, -144f), new(100f, 30f)), "cc", 22, TextAnchor.MiddleRight);
        Cc = Label(Element("cc balance", TopRight, new(-20f, -144f), new(90f, 30f)), "0", 22, TextAnchor.MiddleRight);
        Label(Element("gems caption", TopRight, new(-120f, -176f), new(100f, 30f)), "gems", 22, TextAnchor.MiddleRight);
        Gems = Label(Element("gems balance", TopRight, new(-20f, -176f), new(90f, 30f)), "0", 22, TextAnchor.MiddleRight);
        EmpText = Label(Element("emp text", BottomRight, new(-300f, 176f), ButtonSize with { Y = 30f }), "EMP ", 22);
        LaserTip = Label(Element("laser tip", new(0.5f, 0.5f), new(0f, -150f), new(640f, 70f)), "", 24);
        var warning = Label(Element("area warning", new(0.5f, 0.5f), new(0f, 200f), new(640f, 50f)), WarningText, 30);
        warning.Color = new Color(1f, 0.35f, 0.2f);
        Warning = warning.Object;
        Warning.SetActive(false);
    }

    // Bottom right, in reach of the right thumb: two rows of three.
    private void AddFlightButtons()
    {
        Back = Plain("back button", "BACK", Key.R, Slot(2, 0));
        Hyperjump = Plain("hyperjump button", "HYPERJUMP", Key.H, Slot(1, 0));
        (Boost, BoostFaces) = Faced("boost button", "BOOST", Key.B, Slot(0, 0));
        Emp = Plain("emp button", "EMP", Key.X, Slot(2, 1));
        (Missiles, MissileFaces) = Faced("missile button", "MISSILES", Key.M, Slot(1, 1));
        (Laser, LaserFaces) = Faced("laser button", "LASER", Key.L, Slot(0, 1));
    }

    private void AddCornerButtons()
    {
        var size = new Vector2(110f, 44f);
        PauseButton = Element("pause button", TopRight, new(-20f, -20f), size).AddButton("PAUSE", Calm, Key.Escape, 16);
        Home = Element("home button", TopRight, new(-140f, -20f), size).AddButton("HOME", Calm, Key.Backspace, 16);
        Advert = Element("advert button", TopRight, new(-260f, -20f), size).AddButton("ADVERT", Calm, Key.V, 16);
    }

    private SceneObject AddBanner(string text)
    {
        var banner = _scene.CreateElement("start banner", Canvas, new(0.5f, 0.5f), new(0f, 120f), new(640f, 150f));
        banner.AddImage(Panel).RaycastTarget = false;
        Label(_scene.CreateFill("banner text", banner.Object, 12f), text, 30);
        banner.Object.SetActive(false);
        return banner.Object;
    }

    private void AddPausePanel()
    {
        var panel = Fill("pause panel", new Color(0f, 0f, 0f, 0.6f));
        // A card as wide as the start banner, so the banner's words never show through the pause menu's.
        _scene.CreateElement("pause card", panel.Object, new(0.5f, 0.5f), new(0f, 45f), new(660f, 310f))
            .AddImage(new Color(0.04f, 0.06f, 0.12f, 1f)).RaycastTarget = false;
        Label(_scene.CreateElement("paused", panel.Object, new(0.5f, 0.5f), new(0f, 110f), new(400f, 60f)), "PAUSED", 44);
        Resume = _scene.CreateElement("resume button", panel.Object, new(0.5f, 0.5f), new(0f, 20f), new(220f, 60f))
            .AddButton("RESUME", Calm, Key.Enter);
        PanelHome = _scene.CreateElement("panel home button", panel.Object, new(0.5f, 0.5f), new(0f, -60f), new(220f, 60f))
            .AddButton("HOME", Calm, Key.Backspace);
        PausePanel = panel.Object;
        Pause = Canvas.AddComponent<PauseMenu>(p =>
        {
            p.manager = Manager;
            p.panel = PausePanel;
            p.covered = [Boost, Missiles, Laser, Hyperjump, Back, Emp, PauseButton, Home, Advert];
        });
        PausePanel.SetActive(false);
    }

    private static Vector2 Slot(int column, int row) => new(-20f - column * (ButtonSize.X + 10f), 20f + row * (ButtonSize.Y + 10f));

    private Button Plain(string name, string label, Key key, Vector2 offset) =>
        Element(name, BottomRight, offset, ButtonSize).AddButton(label, Calm, key, 16);

    // A button whose off and on faces the ship's switchboard shows and hides. The faces lie under a clear
    // pressable layer, so the key drawn on the button stays on top of whichever face shows.
    private (Button, (SceneObject Off, SceneObject On)) Faced(string name, string label, Key key, Vector2 offset)
    {
        var rect = Element(name, BottomRight, offset, ButtonSize);
        var off = Face(rect.Object, "off", label, Calm);
        var on = Face(rect.Object, "on", label + " ON", Lit);
        on.SetActive(false);
        var press = _scene.CreateFill("press", rect.Object);
        press.AddImage(Color.Clear);
        return (press.Object.AddComponent<Button>(b => b.Key = key), (off, on));
    }

    private SceneObject Face(SceneObject button, string name, string caption, Color color)
    {
        var face = _scene.CreateFill(name, button);
        face.AddImage(color).RaycastTarget = false;
        Label(_scene.CreateFill("Text", face.Object), caption, 16).Color = Color.Black;
        return face.Object;
    }

    private RectTransform Element(string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        _scene.CreateElement(name, Canvas, anchor, offset, size);

    private RectTransform Fill(string name, Color color)
    {
        var rect = _scene.CreateFill(name, Canvas);
        rect.AddImage(color);
        return rect;
    }

    // Labels let the pointer through to the steering panel beneath.
    private static Text Label(RectTransform rect, string value, int size, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = rect.AddText(value, size, Color.White, anchor);
        text.RaycastTarget = false;
        return text;
    }
}
