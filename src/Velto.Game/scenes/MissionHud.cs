using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.settings;
using Velto.Game.ship;

namespace Velto.Game.scenes;

/// <summary>
/// The screen overlay of a mission, "Canvas": health bar (child 0), timer with the mission controller
/// (child 1), result text (child 2), steering panel, counters, balances, the flight and weapon buttons with
/// their faces, and the pause panel. Every button also answers a key, shown on it.
/// </summary>
public sealed class MissionHud
{
    private static readonly Vector2 ButtonSize = new(130f, 60f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color Lit = new(1f, 0.62f, 0.2f, 0.96f);
    private const float RowStep = 29f;

    /// <summary>The pause card's canvas order: over the HUD and the tutorial's board, under adverts.</summary>
    public const int PauseOrder = 50;

    /// <summary>Shown for 3 s when the ship leaves the play area and is put back at its centre.</summary>
    public const string WarningText = "Leaving the battle area";

    private readonly Scene _scene;

    private MissionHud(Scene scene, SceneObject canvas)
    {
        _scene = scene;
        Canvas = canvas;
    }

    public SceneObject Canvas { get; }

    /// <summary>The places the HUD's panels take, which the flight view's marks keep out of.</summary>
    public HudPanels Panels { get; } = new();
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
    public Text EmpHint { get; private set; } = null!;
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
    public Button PanelSettings { get; private set; } = null!;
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
        hud.GatherPanels();
        return hud;
    }

    // Other components find these by their place: the health bar at 0 and the result text at 2.
    private void AddFixedChildren()
    {
        var slider = ScreenKit.Bar(_scene, "Healthbar", Canvas, new(0.5f, 1f), new(0f, -78f), new(360f, 18f), Color.White, 0f, 100f, 100f);
        slider.Interactable = false;
        Health = slider.Object.AddComponent<Healthbar>(h => h.healthbarDisplay = slider);

        var timer = _scene.CreateElement("timer", Canvas, new(0.5f, 1f), new(0f, -14f), new(160f, 52f));
        Label(timer, "", 40).Backing = ScreenKit.Plate;
        Manager = timer.Object.AddComponent<levelmanager>();

        // On its plate the result reads over the ship, the beams and the explosions alike.
        ResultText = ScreenKit.Notice(_scene, Canvas, new(720f, 200f), 30, ScreenKit.Ink, "result text");
        ResultText.Object.AddComponent<ResultClearance>(c => c.manager = Manager);
        var fanfare = ResultText.Object.AddComponent<Velto.Engine.Audio.AudioSource>(a => a.PlayOnAwake = false);
        ResultText.Object.AddComponent<ResultSound>(r => { r.manager = Manager; r.source = fanfare; });
    }

    private void AddReadouts()
    {
        var board = ScreenKit.Panel(_scene, "readouts", Canvas, TopRight, new(-20f, -76f), new(200f, 132f));
        board.GetComponent<Image>()!.RaycastTarget = false;
        Enemies = Label(Row(board, "enemies left", 0, 12f, 176f), "Enemies =", 20, TextAnchor.MiddleLeft);
        Team = Label(Row(board, "team left", 1, 12f, 176f), "Team =", 20, TextAnchor.MiddleLeft);
        Label(Row(board, "cc caption", 2, 12f, 80f), "cc", 20, TextAnchor.MiddleLeft).Color = ScreenKit.Soft;
        Cc = Label(Row(board, "cc balance", 2, 92f, 96f), "0", 20, TextAnchor.MiddleRight);
        Label(Row(board, "gems caption", 3, 12f, 80f), "gems", 20, TextAnchor.MiddleLeft).Color = ScreenKit.Soft;
        Gems = Label(Row(board, "gems balance", 3, 92f, 96f), "0", 20, TextAnchor.MiddleRight);
        EmpText = Label(Element("emp text", BottomRight, new(-300f, 150f), ButtonSize with { Y = 30f }), "EMP ", 20);
        EmpText.Backing = ScreenKit.Plate;
        // Just above the EMP's charges and button, where the eye is when it is pressed.
        EmpHint = Label(Element("emp hint", BottomRight, new(-20f, 186f), new(410f, 34f)), "", 18);
        EmpHint.Backing = ScreenKit.Plate;
        EmpHint.Color = ScreenKit.Warn;
        LaserTip = Label(Element("laser tip", new(0.5f, 0.5f), new(0f, -150f), new(640f, 70f)), "", 22);
        LaserTip.Backing = ScreenKit.Plate;
        var warning = Label(Element("area warning", new(0.5f, 0.5f), new(0f, 200f), new(640f, 50f)), WarningText, 30);
        warning.Color = ScreenKit.Warn;
        warning.Backing = ScreenKit.Plate;
        Warning = warning.Object;
        Warning.SetActive(false);
    }

    /// <summary>
    /// For a screen without a mission's rules: the enemy and team counters go, and the balances move up into
    /// their rows, the board shrinking to fit, so no blank rows show.
    /// </summary>
    public void DropCounters()
    {
        Enemies.Object.SetActive(false);
        Team.Object.SetActive(false);
        var board = Canvas.Transform.Find("readouts")!;
        foreach (var name in new[] { "cc caption", "cc balance", "gems caption", "gems balance" })
            if (board.Find(name)?.Object.GetComponent<RectTransform>() is { } row) row.AnchoredPosition += new Vector2(0f, 2f * RowStep);
        if (board.Object.GetComponent<RectTransform>() is { } rect) rect.SizeDelta -= new Vector2(0f, 2f * RowStep);
    }

    // Bottom right, in reach of the right thumb: two rows of three.
    private void AddFlightButtons()
    {
        Back = Badged("back button", "BACK", Key.R, Slot(2, 0), Icons.Back);
        Hyperjump = Badged("hyperjump button", "HYPERJUMP", Key.H, Slot(1, 0), Icons.Hyperjump);
        (Boost, BoostFaces) = Faced("boost button", "BOOST", Key.B, Slot(0, 0), Icons.Boost);
        Emp = Badged("emp button", "EMP", Key.X, Slot(2, 1), Icons.Emp);
        (Missiles, MissileFaces) = Faced("missile button", "MISSILES", Key.M, Slot(1, 1), Icons.Missiles);
        (Laser, LaserFaces) = Faced("laser button", "LASER", Key.L, Slot(0, 1), Icons.Laser);
    }

    private void AddCornerButtons()
    {
        var size = new Vector2(110f, 44f);
        PauseButton = Plain("pause button", "PAUSE", Key.Escape, TopRight, new(-20f, -20f), size);
        Home = Plain("home button", "HOME", Key.Backspace, TopRight, new(-140f, -20f), size);
        Advert = Plain("advert button", "ADVERT", Key.V, TopRight, new(-260f, -20f), size);
    }

    private SceneObject AddBanner(string text)
    {
        // Low on the left, clear of the fight ahead (the upper middle) and of the buttons on the right.
        var banner = ScreenKit.Panel(_scene, "start banner", Canvas, new(0f, 0f), new(20f, 20f), new(600f, 96f));
        banner.GetComponent<Image>()!.RaycastTarget = false;
        Label(_scene.CreateFill("banner text", banner, 8f), text, 22);
        banner.SetActive(false);
        return banner;
    }

    private void GatherPanels()
    {
        Panels.Add(GUIManager.PlaceOn);
        foreach (var o in new[] { Health.Object, Manager.Object, ResultText.Object, EmpText.Object, EmpHint.Object, LaserTip.Object, Warning, Banner })
            Panels.Add(o.GetComponent<RectTransform>()!);
        Panels.Add(Canvas.Transform.Find("readouts")!.GetComponent<RectTransform>()!);
        foreach (var b in new[] { Boost, Missiles, Laser, Hyperjump, Back, Emp, PauseButton, Home, Advert })
            Panels.Add(b.GetComponent<RectTransform>()!);
    }

    // The pause card is a menu canvas of its own over the HUD and the tutorial's board: only its buttons take
    // keys, the arrows or the pad walk them, and Esc or B resumes.
    private void AddPausePanel()
    {
        var panel = Fill("pause panel", new Color(0f, 0f, 0f, 0.6f));
        var view = panel.Object.AddComponent<Canvas>(c =>
        {
            c.SortOrder = PauseOrder;
            c.Modal = true;
            c.Navigable = true;
        });
        var card = ScreenKit.Panel(_scene, "pause card", panel.Object, new(0.5f, 0.5f), new(0f, 20f), new(480f, 330f), ScreenKit.CardColour);
        card.GetComponent<Image>()!.RaycastTarget = false;
        ScreenKit.Label(_scene, "paused", card, new(0.5f, 1f), new(0f, -20f), new(400f, 60f), "PAUSED", ScreenKit.TitleSize, ScreenKit.Accent);
        Resume = ScreenKit.Button(_scene, "resume button", card, new(0.5f, 1f), new(0f, -100f), new(260f, 56f), "RESUME", Key.Enter, primary: true);
        PanelSettings = ScreenKit.Button(_scene, "panel settings button", card, new(0.5f, 1f), new(0f, -170f), new(260f, 56f), "SETTINGS", Key.O,
            () => SettingsScreen.Open(_scene));
        PanelHome = ScreenKit.Button(_scene, "panel home button", card, new(0.5f, 1f), new(0f, -240f), new(260f, 56f), "HOME", Key.Backspace);
        view.Back = Resume;
        PausePanel = panel.Object;
        Pause = Canvas.AddComponent<PauseMenu>(p =>
        {
            p.manager = Manager;
            p.panel = PausePanel;
            p.covered = [Boost, Missiles, Laser, Hyperjump, Back, Emp, PauseButton, Home, Advert];
        });
        PausePanel.SetActive(false);
    }

    /// <summary>Puts the player's keys and gamepad buttons on the flight buttons.</summary>
    public void Bind(PlayerSettings settings)
    {
        foreach (var (action, button) in Actions())
        {
            button.Key = settings.Keys[action];
            button.Pad = settings.Pads[action];
        }
        Steering.sensitivity = settings.MouseSensitivity;
        Steering.invertpitch = settings.InvertPitch;
    }

    private IEnumerable<(GameAction, Button)> Actions() =>
    [
        (GameAction.Boost, Boost), (GameAction.Hyperjump, Hyperjump), (GameAction.HopBack, Back), (GameAction.Laser, Laser),
        (GameAction.Missiles, Missiles), (GameAction.Emp, Emp), (GameAction.Pause, PauseButton), (GameAction.Home, Home),
        (GameAction.Advert, Advert),
    ];

    private static Vector2 Slot(int column, int row) => new(-20f - column * (ButtonSize.X + 10f), 20f + row * (ButtonSize.Y + 10f));

    private Button Badged(string name, string label, Key key, Vector2 offset, Texture icon)
    {
        var button = Plain(name, label, key, BottomRight, offset, ButtonSize);
        ScreenKit.Badge(_scene, button.Object, icon, ScreenKit.Accent);
        return button;
    }

    private Button Plain(string name, string label, Key key, Vector2 anchor, Vector2 offset, Vector2 size) =>
        ScreenKit.Style(Element(name, anchor, offset, size).AddButton(label, ScreenKit.ButtonColour, key, 16));

    // One line of the readouts board, counted from its top.
    private RectTransform Row(SceneObject board, string name, int row, float left, float width) =>
        _scene.CreateElement(name, board, new(0f, 1f), new(left, -8f - row * RowStep), new(width, 28f), new(0f, 1f));

    // A button whose off and on faces the ship's switchboard shows and hides. The faces lie under a clear
    // pressable layer, so the key drawn on the button stays on top of whichever face shows.
    private (Button, (SceneObject Off, SceneObject On)) Faced(string name, string label, Key key, Vector2 offset, Texture icon)
    {
        var rect = Element(name, BottomRight, offset, ButtonSize);
        var off = Face(rect.Object, "off", label, ScreenKit.ButtonColour, ScreenKit.Ink);
        var on = Face(rect.Object, "on", label + " ON", Lit, ScreenKit.DarkInk);
        ScreenKit.Badge(_scene, off, icon, ScreenKit.Accent);
        ScreenKit.Badge(_scene, on, icon, ScreenKit.DarkInk);
        on.SetActive(false);
        var press = _scene.CreateFill("press", rect.Object);
        // A layer all but clear, whose tints wash the face beneath: lighter on hover, darker when pressed.
        press.AddImage(new Color(1f, 1f, 1f, 0.001f)).EdgeColor = ScreenKit.EdgeColour;
        var button = press.Object.AddComponent<Button>(b =>
        {
            b.Key = key;
            b.HighlightedColor = new Color(1f, 1f, 1f, 110f);
            b.PressedColor = new Color(0f, 0f, 0f, 220f);
            b.DisabledColor = new Color(0f, 0f, 0f, 300f);
        });
        return (button, (off, on));
    }

    private SceneObject Face(SceneObject button, string name, string caption, Color color, Color words)
    {
        var face = _scene.CreateFill(name, button);
        face.AddImage(color).RaycastTarget = false;
        Label(_scene.CreateFill("Text", face.Object), caption, 16).Color = words;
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
        var text = rect.AddText(value, size, ScreenKit.Ink, anchor);
        text.RaycastTarget = false;
        return text;
    }
}
