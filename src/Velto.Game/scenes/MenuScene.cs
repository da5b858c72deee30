using System.Globalization;
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.story;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The main menu: the mission carousel and the level map with its locks and briefings, the single-player
/// and play-with-friends panels, the shop, quit, screenshot and reward-video buttons, the drop-down with
/// the map and briefing toggles, and the assistant's introduction.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    private static readonly Vector2 Centre = new(0.34f, 0.56f);
    private static readonly Vector2 MainSize = new(640, 380);

    // Where the ten missions sit on the level map, as fractions of the map: a route from proximity310 outward.
    private static readonly Vector2[] MapPlaces =
    [
        new(0.1f, 0.2f), new(0.22f, 0.45f), new(0.34f, 0.22f), new(0.45f, 0.5f), new(0.56f, 0.26f),
        new(0.64f, 0.58f), new(0.77f, 0.36f), new(0.88f, 0.55f), new(0.72f, 0.72f), new(0.9f, 0.76f),
    ];

    public static void Build(Scene scene)
    {
        // The level manager comes first: the map buttons and the carousel read its level when they start.
        var manager = scene.Create(levels.ObjectName).AddComponent<levels>();
        AddSpace(scene, new Vector3(0, 2, -14), new Vector3(-4, 0, 0));
        AddModel(scene, ShipKind.PlayerFighter, new Vector3(-9, -2, 6), new Vector3(-12, 140, 10))
            .AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(-6, -2, 14); o.Radius = 8f; o.Speed = 10f; });

        var canvas = scene.CreateCanvas();
        var single = scene.CreateFill("single player", canvas).Object;
        var friends = AddFriendsPanel(scene, canvas);
        manager.hidepanel1 = friends;
        manager.hidepanel2 = single;

        AddCarousel(scene, single, manager);
        AddInformation(scene, single, manager);
        var map = AddMap(scene, single);
        var briefing = AddBriefing(scene, single);
        AddDropDown(scene, canvas, map, briefing);
        AddTopBar(scene, canvas, manager);
        AddAssistant(scene, canvas);
    }

    private static SceneObject AddFriendsPanel(Scene scene, SceneObject canvas)
    {
        var panel = Panel(scene, "play with friends", canvas, Centre, Vector2.Zero, MainSize);
        Label(scene, "title", panel, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(640, 50), "Play with friends", 34, Accent);
        Label(scene, "text", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(620, 200),
            "Quick matches: rooms of up to three players, five lives each,\nagainst the NS federation’s fighters. The best score wins.\n\n" +
            "Clan games: a permanent seat in a clan of forty, with chat.", 22, Soft);
        Button(scene, "quick match", panel, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(280, 64), "Quick match", Key.L,
            () => scene.Game.LoadScene(LobbyScene.Name), 26);
        return panel;
    }

    private static void AddCarousel(Scene scene, SceneObject single, levels manager)
    {
        var frame = Panel(scene, "carousel", single, Centre, Vector2.Zero, MainSize);
        var carousel = frame.AddComponent<singleplayermanager>();
        foreach (var plan in Campaign.Missions)
        {
            var page = scene.CreateFill("mission panel " + plan.Number, frame).Object;
            Label(scene, "number", page, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(600, 40), "Mission " + plan.Number, 26, Soft);
            Label(scene, "title", page, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(640, 60), plan.Title, 42, Accent);
            Label(scene, "briefing", page, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 90), plan.Briefing, 22, Soft);
            page.SetActive(false);
            carousel.levelobjects.Add(page);
        }
        var attack = Button(scene, "attack", frame, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(240, 64), "Attack", Key.Enter, carousel.attack, 28);
        carousel.attacktext = LabelOf(attack);
        carousel.prevbnt = Button(scene, "previous", frame, new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(150, 64), "Previous", Key.Left,
            () => { carousel.prev(); manager.info(carousel.currentlevel); }).Object;
        carousel.nxtbtn = Button(scene, "next", frame, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(150, 64), "Next", Key.Right,
            () => { carousel.next(); manager.info(carousel.currentlevel); }).Object;
    }

    // Entry 0 is the general word; entry n is mission n's briefing, as the map buttons count.
    private static void AddInformation(Scene scene, SceneObject single, levels manager)
    {
        var area = Panel(scene, "information", single, new Vector2(0.8f, 0.56f), Vector2.Zero, new Vector2(340, 380));
        var general = scene.CreateFill("info 0", area).Object;
        Label(scene, "text", general, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310, 300),
            "Pick a mission on the map (M) or with the arrows to read its briefing.", 22, Soft);
        manager.levelobjects.Add(general);
        foreach (var plan in Campaign.Missions)
        {
            var page = scene.CreateFill("info " + plan.Number, area).Object;
            Label(scene, "title", page, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(330, 40), plan.Number + ". " + plan.Title, 26, Accent);
            Label(scene, "briefing", page, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(320, 110), plan.Briefing, 19, Soft);
            Label(scene, "terms", page, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(320, 100), Terms(plan), 18, Color.White);
            var start = Button(scene, "attack", page, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(220, 56), "Attack", Key.A);
            var launcher = start.Object.AddComponent<attackbuttons>(b => b.i = plan.Number);
            start.OnClickListeners.Add(launcher.attack);
            page.SetActive(false);
            manager.levelobjects.Add(page);
        }
    }

    private static string Terms(MissionPlan plan) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Time: {plan.TimeLimit / 60:0.#} min    EMP charges: {plan.EmpCharges}\nEnemy ships: {plan.Fighters + plan.Commanders + plan.EmpCarriers + plan.Gunships + plan.Hunters}    Allies: {plan.Allies}");

    private static SceneObject AddMap(Scene scene, SceneObject single)
    {
        var map = Panel(scene, "map", single, Centre, Vector2.Zero, MainSize, new Color(0.02f, 0.04f, 0.1f));
        Label(scene, "title", map, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(600, 40), "proximity310  ·  proximity311", 22, Soft);
        for (var n = 1; n <= Campaign.Missions.Length; n++)
        {
            var at = MapPlaces[n - 1];
            var key = n == 10 ? Key.Digit0 : Key.Digit0 + n;
            var button = Button(scene, "mission" + n, map, at, Vector2.Zero, new Vector2(64, 64), n.ToString(CultureInfo.InvariantCulture), key,
                fontSize: 26);
            var launcher = button.Object.AddComponent<attackbuttons>(b => b.i = n);
            button.OnClickListeners.Add(launcher.getinfo);
            var overlay = scene.CreateElement("lock" + n, map, at, Vector2.Zero, new Vector2(70, 70), PivotFor(at));
            overlay.Object.Tag = attackbuttons.LockTag;
            // The lock only shows: a click reaches the button under it, as its key does, and the briefing's
            // Attack then refuses a locked mission, though never mission 1.
            overlay.AddImage(new Color(0.1f, 0.1f, 0.14f)).RaycastTarget = false;
            Label(scene, "lock", overlay.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 50),
                n.ToString(CultureInfo.InvariantCulture) + "\nLocked", 15, Color.Grey);
            overlay.Object.AddComponent<attackbuttons>(b => b.i = n);
        }
        map.SetActive(false);
        return map;
    }

    private static SceneObject AddBriefing(Scene scene, SceneObject single)
    {
        var briefs = Panel(scene, "briefing", single, Centre, Vector2.Zero, MainSize, new Color(0.02f, 0.04f, 0.1f));
        Label(scene, "title", briefs, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(600, 44), "Briefing", 30, Accent);
        Label(scene, "text", briefs, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 290),
            "Take back proximity310 and proximity311, then strike at proximity312.\n\n" +
            "Steer with the mouse (drag) or W A S D and the arrows.\n" +
            "L laser · M missiles, then click to fire · B boost · H hyperjump\n" +
            "R hop back · X EMP · Esc pause · Backspace home\n\n" +
            "Each mission has a time limit. Clear every enemy ship before it runs out.", 20, Soft);
        briefs.SetActive(false);
        return briefs;
    }

    private static void AddDropDown(Scene scene, SceneObject canvas, SceneObject map, SceneObject briefing)
    {
        var menu = canvas.AddComponent<menu1>();
        var corner = new Vector2(0f, 1f);
        menu.btn1 = Button(scene, "open menu", canvas, corner, new Vector2(20, -20), new Vector2(170, 54), "Menu", Key.D, menu.drop).Object;
        menu.btn2 = Button(scene, "close menu", canvas, corner, new Vector2(20, -20), new Vector2(170, 54), "Close", Key.C, menu.up).Object;
        menu.panel = Panel(scene, "drop-down", canvas, corner, new Vector2(20, -80), new Vector2(170, 130));
        Button(scene, "map button", menu.panel, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(150, 50), "Map", Key.M, menu.map);
        Button(scene, "briefing button", menu.panel, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(150, 50), "Briefing", Key.B, menu.brief);
        menu.mappannel = map;
        menu.briefs = briefing;
        menu.btn2.SetActive(false);
        menu.panel.SetActive(false);
    }

    private static void AddTopBar(Scene scene, SceneObject canvas, levels manager)
    {
        var top = new Vector2(0.5f, 1f);
        Button(scene, "campaign", canvas, top, new Vector2(-130, -20), new Vector2(240, 54), "Campaign", Key.G, manager.playsingle);
        Button(scene, "friends", canvas, top, new Vector2(130, -20), new Vector2(240, 54), "Play with friends", Key.F, manager.playwithfriedns);

        var corner = new Vector2(1f, 1f);
        var shots = canvas.AddComponent<screenshot>();
        Button(scene, "quit", canvas, corner, new Vector2(-20, -20), new Vector2(120, 54), "Quit", Key.Q, manager.Quit);
        Button(scene, "shop", canvas, corner, new Vector2(-150, -20), new Vector2(120, 54), "Shop", Key.S, manager.shop);
        var low = new Vector2(1f, 0f);
        Button(scene, "screenshot", canvas, low, new Vector2(-20, 144), new Vector2(200, 46), "Screenshot", Key.P, shots.ss, 18);
        var video = Button(scene, "reward video", canvas, low, new Vector2(-20, 88), new Vector2(200, 46), "Video: +250 cc", Key.V, fontSize: 18);
        video.Object.AddComponent<rewardvideos>(r => r.gameId = scene.Game.Services.Get<AdvertService>().Settings.GameId);
    }

    private static void AddAssistant(Scene scene, SceneObject canvas)
    {
        var strip = Panel(scene, "assistant", canvas, new Vector2(0.42f, 0f), new Vector2(0, 12), new Vector2(1020, 116),
            new Color(0f, 0f, 0f, 0.6f), new Vector2(0.5f, 0f));
        var subtitle = Label(scene, "subtitle", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 108), "", 17, Color.White);
        var voice = scene.Create("ivy voice");
        voice.AddComponent<AudioSource>(a => a.Clip = Sounds.VoiceOverBed);
        voice.SetActive(false);
        var ask = Button(scene, "ask ivy", canvas, new Vector2(1f, 0f), new Vector2(-20, 20), new Vector2(200, 58), "Ask ivy", Key.I,
            () => scene.Game.LoadScene(RebootScene.Name));
        canvas.AddComponent<ivyintro>(i =>
        {
            i.ivyintrotext = subtitle;
            i.introaudio = voice;
            i.askivybtn = ask.Object;
        });
    }
}
