using System.Globalization;
using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Engine.Physics;
using Velto.Game.multiplayer;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// A match scene built from its arena: the sky, the landmark, rocks, the player and enemy spawn points, the
/// "playerspawningpoint" + actor number objects, the set-up and the spawner, the chase camera that the local
/// ship takes, the flight controls and the canvas tagged "Canvas" that carries the name tags.
/// </summary>
public static class MatchScene
{
    public const string LandmarkName = "spaceship enemy (1)";
    public const string RespawnPointName = "playerspawningpoint";
    public const string SetupName = "match setup";
    public const string HealthBarName = "Healthbar";
    public const string LivesName = "lives left";
    public const string NoticesName = "match notices";
    public const string ScoresName = "match scores";
    public const string FeedName = "match feed";
    public const string ControlsName = "ship interface";
    public const string SteeringName = "steering panel";
    public const string ConnectionName = "connection";
    public const string MenuName = "match menu";

    /// <summary>The actor numbers each arena has a respawn point for: far more than a closed room of three reaches.</summary>
    public const int RespawnPoints = 30;

    private static readonly Vector2 ButtonSize = new(130f, 64f);
    private static readonly Color Lit = new(1f, 0.62f, 0.2f, 0.96f);

    public static void Build(Scene scene, MatchArena arena)
    {
        SpaceBackdrop.AddTo(scene, arena.Planets);
        var landmark = scene.Create(LandmarkName, position: arena.LandmarkAt);
        scene.Instantiate(ShipModels.Create(arena.Landmark), landmark).Transform.LocalScale = new Vector3(arena.LandmarkScale);
        foreach (var (at, radius) in arena.Rocks)
            scene.Create("rock", position: at).AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.Planet; r.Material = Materials.Rock; })
                .Transform.LocalScale = new Vector3(radius);

        var players = Points(scene, "player spawn point ", arena.PlayerSpawns);
        for (var actor = 1; actor <= RespawnPoints; actor++)
            scene.Create(RespawnPointName + actor.ToString(CultureInfo.InvariantCulture),
                position: arena.PlayerSpawns[gamesetupcontroller.SpawnIndex(actor)]);
        var enemies = Points(scene, "enemy spawn point ", arena.EnemySpawns);
        AddCamera(scene, arena);
        var canvas = AddCanvas(scene);
        AddScores(scene, canvas);
        AddControls(scene);
        ChatPanel.AddRoomChat(scene);
        KeepOffPanels(scene);

        var setup = scene.Create(SetupName);
        setup.AddComponent<gamesetupcontroller>(g => g.spawningpoints = players);
        setup.AddComponent<multilevelmanager>(m => m.spawiningpoint = enemies);
    }

    private static List<Transform> Points(Scene scene, string name, Vector3[] places) =>
        places.Select((at, i) => scene.Create(name + i.ToString(CultureInfo.InvariantCulture), position: at).Transform).ToList();

    // Over the spawn points, looking at the landmark, until the local ship takes it as its chase camera.
    public static void AddCamera(Scene scene, MatchArena arena)
    {
        var middle = arena.PlayerSpawns.Aggregate(Vector3.Zero, (a, b) => a + b) / arena.PlayerSpawns.Length;
        var camera = scene.Create(shipcockpit.CameraName, position: middle + new Vector3(0f, 15f, -40f), tag: Camera.MainCameraTag);
        camera.Transform.LookAt(arena.LandmarkAt);
        camera.AddComponent<Camera>(c =>
        {
            c.CullingMask = Layers.WorldView;
            c.FieldOfView = MissionScreen.ChaseFieldOfView;
        });
        camera.AddComponent<CameraFlightFollow>(f => f.Enabled = false);
        camera.AddComponent<TargetMarks>();
    }

    // "Canvas": the health bar (child 0), the lives (child 1) and the notice text (child 2) the local ship takes,
    // the match notices, then the name tags.
    public static SceneObject AddCanvas(Scene scene)
    {
        var canvas = scene.CreateCanvas("Canvas");
        canvas.Tag = clampplayername.CanvasTag;
        var bar = scene.CreateElement(HealthBarName, canvas, new(0.5f, 1f), new(0f, -30f), new(360f, 20f));
        var slider = bar.AddSlider(new Color(0.1f, 0.1f, 0.1f, 0.8f), Color.White, 0f, 100f, 100f);
        slider.Interactable = false;
        bar.Object.AddComponent<Healthbar>(h =>
        {
            h.healthbarDisplay = slider;
            h.ismultiplayer = true;
        });
        scene.CreateElement(LivesName, canvas, new(0f, 1f), new(20f, -20f), new(200f, 36f))
            .AddText("", 28, Color.White, TextAnchor.MiddleLeft).RaycastTarget = false;
        var result = scene.CreateElement("result text", canvas, new(0.5f, 0.5f), Vector2.Zero, new(720f, 200f));
        result.AddText("", 30, Color.White).RaycastTarget = false;
        result.Object.AddComponent<Body2D>();
        result.Object.AddComponent<floatingtext>();
        AddNotices(scene, canvas);
        canvas.AddComponent<NameTagLayout>();
        return canvas;
    }

    /// <summary>
    /// The name tags and the target marks keep off every HUD panel built so far: the canvas's own elements (texts only while they
    /// say something) and the ship interface's buttons, the menu button and the readout. Called once the scene's HUD is complete.
    /// </summary>
    public static void KeepOffPanels(Scene scene)
    {
        var panels = new HudPanels();
        var canvas = scene.FindWithTag(clampplayername.CanvasTag)!;
        foreach (var part in canvas.Transform.Children) panels.Add(part.Object.GetComponent<RectTransform>()!);
        foreach (var part in scene.Find(ControlsName)!.Transform.Children.Concat(scene.Find(MenuName)!.Transform.Children))
            if (part.Object.Name != SteeringName) panels.Add(part.Object.GetComponent<RectTransform>()!);
        // The chat's button and its panel, which counts only while unfolded.
        if (scene.Find(ChatPanel.CanvasName) is { } chat)
            foreach (var part in chat.Transform.Children) panels.Add(part.Object.GetComponent<RectTransform>()!);
        canvas.GetComponent<NameTagLayout>()!.panels = panels;
        // The target marks keep off them too, as on a mission's screen.
        if (scene.Find(shipcockpit.CameraName)?.GetComponent<TargetMarks>() is { } marks) marks.panels = panels;
    }

    // Everyone's score top left under the lives, the feed of kills and deaths top right under the menu button.
    private static void AddScores(Scene scene, SceneObject canvas)
    {
        var board = ScreenKit.Panel(scene, ScoresName, canvas, new(0f, 1f), new(20f, -60f), new(300f, 16f + 30f * quickstartlobbycontroller.MaxPlayers));
        board.GetComponent<Image>()!.RaycastTarget = false;
        var rows = new Text[quickstartlobbycontroller.MaxPlayers];
        for (var k = 0; k < rows.Length; k++)
            rows[k] = ScreenKit.Label(scene, "score " + (k + 1).ToString(CultureInfo.InvariantCulture), board, new(0f, 1f), new(14f, -8f - 30f * k),
                new(272f, 30f), "", 20, ScreenKit.Ink, TextAnchor.MiddleLeft);
        canvas.AddComponent<MatchScores>(s => (s.rows, s.board) = (rows, board.GetComponent<RectTransform>()));
        var feed = ScreenKit.Label(scene, FeedName, canvas, new(1f, 1f), new(-20f, -82f), new(420f, 120f), "", 20, ScreenKit.Ink, TextAnchor.UpperRight);
        feed.Backing = ScreenKit.Plate;
        canvas.AddComponent<MatchFeed>(f => f.text = feed);
    }

    // Under the health bar, clear of the centre where the match's own notices float.
    private static void AddNotices(Scene scene, SceneObject canvas)
    {
        var notices = ScreenKit.Label(scene, NoticesName, canvas, new(0.5f, 1f), new(0f, -62f), new(640f, 132f), "", 20, ScreenKit.Ink);
        notices.Backing = ScreenKit.Plate;
        canvas.AddComponent<MatchNotices>(n => n.text = notices);
    }

    // The ship's own interface: steering on the whole screen, and the flight and weapon buttons bottom right.
    public static void AddControls(Scene scene)
    {
        var canvas = scene.CreateCanvas(ControlsName, sortOrder: 1);
        var steering = scene.CreateFill(SteeringName, canvas);
        steering.AddImage(Color.Clear);
        var corner = new Vector2(1f, 0f);
        var back = ScreenKit.Style(scene.CreateElement("back button", canvas, corner, Slot(2, 0), ButtonSize).AddButton("BACK", ScreenKit.ButtonColour, Key.R, 16));
        ScreenKit.Badge(scene, back.Object, Icons.Back, ScreenKit.Accent);
        var hyperjump = ScreenKit.Style(scene.CreateElement("hyperjump button", canvas, corner, Slot(1, 0), ButtonSize)
            .AddButton("HYPERJUMP", ScreenKit.ButtonColour, Key.H, 16));
        ScreenKit.Badge(scene, hyperjump.Object, Icons.Hyperjump, ScreenKit.Accent);
        var boost = Faced(scene, canvas, "boost button", "BOOST", Key.B, Slot(0, 0), Icons.Boost);
        var missiles = Faced(scene, canvas, "missile button", "MISSILES", Key.M, Slot(1, 1), Icons.Missiles);
        var laser = Faced(scene, canvas, "laser button", "LASER", Key.L, Slot(0, 1), Icons.Laser);
        canvas.AddComponent<matchcontrols>(m =>
        {
            m.steering = steering.Object.AddComponent<rotateobject>();
            m.boost = boost.Press;
            m.hyperjump = hyperjump;
            m.back = back;
            (m.boostoff, m.booston) = (boost.Off, boost.On);
            m.missiles = missiles.Press;
            (m.missilesoff, m.missileson) = (missiles.Off, missiles.On);
            m.laser = laser.Press;
            (m.laseroff, m.laseron) = (laser.Off, laser.On);
        });
        AddCard(scene);
    }

    // The Esc button top right, on a canvas of its own that stays while the ship's interface hides for a
    // respawn, and the card it opens: a menu canvas over the HUD, whose keys are the only ones taken while it
    // shows; Esc again resumes.
    private static void AddCard(Scene scene)
    {
        var controls = scene.CreateCanvas(MenuName, sortOrder: 1);
        var canvas = ScreenKit.Menu(scene, "match card", MissionHud.PauseOrder);
        var view = canvas.GetComponent<Canvas>()!;
        view.Modal = true;
        scene.CreateFill("shade", canvas).AddImage(new Color(0f, 0f, 0f, 0.45f));
        var card = ScreenKit.Panel(scene, "card", canvas, new(0.5f, 0.5f), new(0f, 20f), new(480f, 330f), ScreenKit.CardColour);
        card.GetComponent<Image>()!.RaycastTarget = false;
        ScreenKit.Label(scene, "title", card, new(0.5f, 1f), new(0f, -20f), new(440f, 60f), "THE MATCH GOES ON", ScreenKit.HeadingSize, ScreenKit.Accent);
        var menu = controls.AddComponent<MatchCard>(m => m.panel = canvas);
        var resume = ScreenKit.Button(scene, "resume button", card, new(0.5f, 1f), new(0f, -100f), new(260f, 56f), "RESUME", Key.Enter, menu.resume, primary: true);
        ScreenKit.Button(scene, "settings button", card, new(0.5f, 1f), new(0f, -170f), new(260f, 56f), "SETTINGS", Key.O, menu.settings);
        ScreenKit.Button(scene, "leave button", card, new(0.5f, 1f), new(0f, -240f), new(260f, 56f), "LEAVE", Key.Backspace, menu.leave);
        view.Back = resume;
        ScreenKit.Button(scene, "menu button", controls, new(1f, 1f), new(-20f, -20f), new(130f, 48f), "MENU", Key.Escape, menu.open, ScreenKit.SmallSize);
        // The connection's round trip beside the menu button.
        var ping = ScreenKit.Label(scene, ConnectionName, controls, new(1f, 1f), new(-160f, -20f), new(180f, 48f), "", ScreenKit.SmallSize, ScreenKit.Soft, TextAnchor.MiddleRight);
        ping.Backing = ScreenKit.Plate;
        controls.AddComponent<ConnectionReadout>(c => c.text = ping);
        canvas.SetActive(false);
    }

    private static Vector2 Slot(int column, int row) => new(-20f - column * (ButtonSize.X + 10f), 20f + row * (ButtonSize.Y + 10f));

    // A button whose off and on faces the ship's switchboard shows, under a clear pressable layer.
    private static (Button Press, SceneObject Off, SceneObject On) Faced(Scene scene, SceneObject canvas, string name, string caption, Key key, Vector2 slot,
        Texture icon)
    {
        var button = scene.CreateElement(name, canvas, new Vector2(1f, 0f), slot, ButtonSize);
        var off = Face(scene, button.Object, "off", caption, ScreenKit.ButtonColour, ScreenKit.Ink);
        var on = Face(scene, button.Object, "on", caption + " ON", Lit, ScreenKit.DarkInk);
        ScreenKit.Badge(scene, off, icon, ScreenKit.Accent);
        ScreenKit.Badge(scene, on, icon, ScreenKit.DarkInk);
        on.SetActive(false);
        var press = scene.CreateFill("press", button.Object);
        press.AddImage(Color.Clear).EdgeColor = ScreenKit.EdgeColour;
        return (press.Object.AddComponent<Button>(b => b.Key = key), off, on);
    }

    private static SceneObject Face(Scene scene, SceneObject button, string name, string caption, Color colour, Color words)
    {
        var face = scene.CreateFill(name, button);
        face.AddImage(colour).RaycastTarget = false;
        var text = scene.CreateFill("Text", face.Object).AddText(caption, 16, words);
        text.RaycastTarget = false;
        return face.Object;
    }
}
