/*
 * Builds the menu scene in one pass: backdrop, music, then one canvas of panels and buttons with
 * callbacks to the components that run them. Build creates the level manager and passes it to the
 * helpers that need it. The single-player panel holds the carousel, the information pages, the map
 * and the briefing, and the friends panel is its counterpart. Mission clicks go through
 * AttackOrSay, which may show a notice before it calls the component's own attack. The helpers
 * depend on their order: the carousel must exist before it is looked up by name, and the map and
 * briefing before the drop-down that opens them.
 */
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
using Velto.Game.settings;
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

    /// <summary>
    /// Takes the locked mission, then the one before it. AttackOrSay fills it with mission and
    /// mission - 1, so 4 gives "Mission 4 is locked: win mission 3 first".
    /// </summary>
    public const string LockedText = "Mission {0} is locked: win mission {1} first";
    public const string QuitQuestion = "Quit Velto?\nYour progress is saved.";

    // Laid out for the smallest window (1100×620): the top bar, the main panel on the left and the mission
    // information on the right under it, the assistant's strip and the side buttons below; nothing meets.
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>
    /// An offset from the top left corner, with negative Y going down. The carousel, map, briefing
    /// and friends panels use this same place and size, so only one of them can be up at a time
    /// without overlapping.
    /// </summary>
    private static readonly Vector2 MainAt = new(20, -92);
    private static readonly Vector2 MainSize = new(640, 340);
    /// <summary>
    /// As tall as the main panel, so the two line up. At 1100 wide the main panel ends at 660 and
    /// this one, 20 in from the right, starts at 690.
    /// </summary>
    private static readonly Vector2 InfoSize = new(390, 340);

    // Where the ten missions sit on the level map, as fractions of the map: a zigzag route from proximity310
    // outward, each tile clear of its neighbours.
    private static readonly Vector2[] MapPlaces =
    [
        new(0.08f, 0.3f), new(0.17f, 0.58f), new(0.27f, 0.26f), new(0.37f, 0.56f), new(0.46f, 0.28f),
        new(0.56f, 0.58f), new(0.65f, 0.26f), new(0.74f, 0.57f), new(0.83f, 0.29f), new(0.92f, 0.58f),
    ];

    /// <summary>
    /// Expects a fresh scene: the objects are made under fixed names, and some of them are found
    /// again by those names further down.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The level manager comes first: the map buttons and the carousel read its level when they start.
        var manager = scene.Create(levels.ObjectName).AddComponent<levels>();
        AddSpace(scene, new Vector3(0, 2, -14), new Vector3(-4, 0, 0));
        AddModel(scene, ShipKind.PlayerFighter, new Vector3(-9, -2, 6), new Vector3(-12, 140, 10))
            .AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(-6, -2, 14); o.Radius = 8f; o.Speed = 10f; });
        // Below the panels, far off: a battle the player is about to join.
        AddSkirmish(scene, new Vector3(-90f, -110f, 320f), 110f);
        MusicTrack.Add(scene, Sounds.MenuMusicMaker);

        var canvas = Menu(scene);
        var notice = AddNotice(scene);
        // The parent of the carousel, information, map and briefing, so switching this one object
        // off hides them together.
        var single = scene.CreateFill("single player", canvas).Object;
        var friends = AddFriendsPanel(scene, canvas, manager);
        // The pairing matters, since the field names do not tell it: hidepanel1 is the friends
        // panel and hidepanel2 the single-player one. Both must be set before a button can call
        // playsingle or playwithfriedns.
        manager.hidepanel1 = friends;
        manager.hidepanel2 = single;

        AddCarousel(scene, single, manager, notice);
        AddInformation(scene, single, manager, notice);
        var map = AddMap(scene, single);
        // Made after the carousel, in the same place and under the same parent, and returned
        // hidden.
        var briefing = AddBriefing(scene, single);
        // An open map or briefing stands in the carousel's place: the carousel hides, its keys with it.
        var carousel = scene.Find("carousel")!;
        map.AddComponent<PanelCover>(c => c.covered = carousel);
        briefing.AddComponent<PanelCover>(c => c.covered = carousel);
        // Needs the finished map and briefing, and itself goes to the top bar, whose Campaign and
        // friends buttons call it.
        var dropDown = AddDropDown(scene, canvas, map, briefing);
        AddTopBar(scene, canvas, manager, dropDown);
        AddSideButtons(scene, canvas, notice);
        AddAssistant(scene, canvas);
        var shown = scene.Find("carousel")!.GetComponent<singleplayermanager>();
        // An object of its own, outside the canvas, so hiding a panel does not switch it off. It
        // links the manager and the carousel, so both have to exist by now.
        scene.Create("current briefing").AddComponent<CurrentBriefing>(c => { c.manager = manager; c.carousel = shown; });
    }

    private static ScreenNotice AddNotice(Scene scene)
    {
        // A separate canvas at order 10, above the drop-down's 5, so a notice is not hidden by an
        // open menu.
        var notices = scene.CreateCanvas("notices", sortOrder: 10);
        var text = PlacedNotice(scene, notices, new Vector2(900, 50), HeadingSize, Warn);
        return notices.AddComponent<ScreenNotice>(n => n.text = text);
    }

    // The way into the lobby, and the way back to the campaign.
    private static SceneObject AddFriendsPanel(Scene scene, SceneObject canvas, levels manager)
    {
        var panel = Panel(scene, "play with friends", canvas, TopLeft, MainAt, MainSize);
        Label(scene, "title", panel, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(600, 50), "Play with friends", TitleSize - 10, Accent);
        Label(scene, "text", panel, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(600, 130),
            "Quick matches: rooms of up to three players, five lives each,\nagainst the NS federation’s fighters. The best score wins.\n\n" +
            "Clan games: a permanent seat in a clan of forty, with chat.", BodySize, Soft);
        // The three buttons are 200 wide with centres 210 apart, which leaves gaps of 10 and fills
        // 620 of the panel's 640.
        Button(scene, "quick match", panel, new Vector2(0.5f, 0f), new Vector2(-210, 24), new Vector2(200, 60), "Quick match", Key.L,
            () => scene.Game.LoadScene(LobbyScene.Name), HeadingSize - 2, primary: true);
        Button(scene, "clan", panel, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(200, 60), "Clan games", Key.N,
            () => scene.Game.LoadScene(ClanLoginScene.Name), HeadingSize - 2, primary: true);
        Button(scene, "back to the campaign", panel, new Vector2(0.5f, 0f), new Vector2(210, 24), new Vector2(200, 60), "Back to the campaign", Key.Escape,
            manager.playsingle);
        return panel;
    }

    private static void AddCarousel(Scene scene, SceneObject single, levels manager, ScreenNotice notice)
    {
        // The component sits on the frame and the mission pages are its children, so hiding the
        // frame takes pages and buttons away together.
        var frame = Panel(scene, "carousel", single, TopLeft, MainAt, MainSize);
        var carousel = frame.AddComponent<singleplayermanager>();
        foreach (var plan in Campaign.Missions)
        {
            var page = scene.CreateFill("mission panel " + plan.Number, frame).Object;
            Label(scene, "number", page, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(600, 34), "Mission " + plan.Number, BodySize + 2, Soft);
            Label(scene, "title", page, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(620, 56), plan.Title, TitleSize - 4, Accent);
            Label(scene, "briefing", page, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(600, 100), plan.Briefing, BodySize, Soft);
            // Each page starts hidden and is handed over in the order of Campaign.Missions. This
            // list has no general page in front, unlike the manager's, so the first mission is
            // entry 0 here and entry 1 there.
            page.SetActive(false);
            carousel.levelobjects.Add(page);
        }
        // The lambda reads the carousel's fields at the click, not while building, so the check
        // follows the mission then on show. With i at 3 and currentlevel at 4 the test fails, and
        // the notice names missions 4 and 3.
        var attack = Button(scene, "attack", frame, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(220, 60), "Attack", Key.Enter,
            () => AttackOrSay(carousel.attack, carousel.i >= carousel.currentlevel, carousel.currentlevel, notice), HeadingSize, primary: true);
        carousel.attacktext = LabelOf(attack);
        // The carousel moves first and info is called second, so the information panel is given
        // the mission just turned to. The other way round it would be given the one being left.
        carousel.prevbnt = Button(scene, "previous", frame, new Vector2(0f, 0f), new Vector2(22, 22), new Vector2(160, 60), "Previous", Key.Left,
            () => { carousel.prev(); manager.info(carousel.currentlevel); }).Object;
        carousel.nxtbtn = Button(scene, "next", frame, new Vector2(1f, 0f), new Vector2(-22, 22), new Vector2(160, 60), "Next", Key.Right,
            () => { carousel.next(); manager.info(carousel.currentlevel); }).Object;
    }

    // A locked mission's Attack still does nothing, but says why.
    private static void AttackOrSay(Action attack, bool unlocked, int mission, ScreenNotice notice)
    {
        // The flag decides only whether the notice appears; attack is called either way and makes
        // its own decision. A caller's test therefore has to agree with the one inside attack, or
        // the words and the outcome will differ.
        if (!unlocked) notice.show(string.Format(CultureInfo.InvariantCulture, LockedText, mission, mission - 1), Warn);
        attack();
    }

    // Entry 0 is the general word; entry n is mission n's briefing, as the map buttons count.
    private static void AddInformation(Scene scene, SceneObject single, levels manager, ScreenNotice notice)
    {
        // Keeps the main panel's height on the screen but takes X from the right edge, 20 pixels
        // in.
        var area = Panel(scene, "information", single, TopRight, MainAt with { X = -20 }, InfoSize);
        var general = scene.CreateFill("info 0", area).Object;
        Label(scene, "text", general, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(350, 300),
            "Pick a mission on the map (D, then M) or with the arrows to read its briefing.", BodySize, Soft);
        // Goes in before the missions, which moves each of them up by one: the first mission
        // becomes entry 1. The general page is also the only one left active here.
        manager.levelobjects.Add(general);
        // Mission n lands on entry n only while Campaign.Missions is in number order without gaps,
        // so a mission inserted out of order would open the wrong page.
        foreach (var plan in Campaign.Missions)
        {
            var page = scene.CreateFill("info " + plan.Number, area).Object;
            Label(scene, "title", page, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(370, 40), plan.Number + ". " + plan.Title, HeadingSize - 2, Accent);
            Label(scene, "briefing", page, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(360, 120), plan.Briefing, SmallSize + 2, Soft);
            Label(scene, "terms", page, new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(360, 56), Terms(plan), SmallSize + 1, Ink);
            // Starts empty; the page's LockedBriefing gets this label, along with the Attack
            // button's caption.
            var note = Label(scene, "lock note", page, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(360, 28), "", SmallSize + 1, Warn);
            // Made without a click handler, because the handler needs a launcher that can only be
            // added once the button's object exists.
            var start = Button(scene, "attack", page, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(220, 56), "Attack", Key.A, primary: true);
            page.AddComponent<LockedBriefing>(b =>
            {
                b.manager = manager;
                b.mission = plan.Number;
                b.attack = LabelOf(start);
                b.note = note;
            });
            var launcher = start.Object.AddComponent<attackbuttons>(b => b.i = plan.Number);
            // The manager's level is read at the click. At level 3, missions 1 to 3 pass without a
            // notice and mission 4 is told to win mission 3 first; mission 1 passes at any level,
            // so the notice cannot ask for a mission 0.
            start.OnClickListeners.Add(() => AttackOrSay(launcher.attack, manager.level >= plan.Number || plan.Number == 1, plan.Number, notice));
            page.SetActive(false);
            manager.levelobjects.Add(page);
        }
    }

    /// <summary>
    /// Divides the time limit by 60 and shows at most one decimal, so 120 reads "2 min" and not
    /// "2.0 min". The invariant culture keeps the decimal point the same on every system.
    /// </summary>
    private static string Terms(MissionPlan plan) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Time: {plan.TimeLimit / 60:0.#} min    EMP charges: {plan.EmpCharges}\nEnemy ships: {plan.EnemyCraft}    Allies: {plan.Allies}");

    private static SceneObject AddMap(Scene scene, SceneObject single)
    {
        // Almost opaque, since it stands where the carousel does.
        var map = Panel(scene, "map", single, TopLeft, MainAt, MainSize, new Color(0.02f, 0.04f, 0.1f, 0.97f));
        Label(scene, "title", map, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(600, 36), "proximity310  ·  proximity311", BodySize + 2, Soft);
        Label(scene, "hint", map, new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(600, 30), "Digits open a mission's briefing on the right", SmallSize, Soft);
        // Counts from 1 so that n is the mission number. MapPlaces has ten entries, so an eleventh
        // mission would run past its end and fail here unless a place is added.
        for (var n = 1; n <= Campaign.Missions.Length; n++)
        {
            var at = MapPlaces[n - 1];
            // Missions 1 to 9 use their own digit and mission 10 uses 0, because counting on from
            // Digit0 by ten would go past the digit keys.
            var key = n == 10 ? Key.Digit0 : Key.Digit0 + n;
            // The centred pivot puts the middle of the tile on the map fraction. The lock overlay
            // repeats the place, size and pivot, so it covers the tile exactly.
            var button = Button(scene, "mission" + n, map, at, Vector2.Zero, new Vector2(60, 60), n.ToString(CultureInfo.InvariantCulture), key,
                fontSize: HeadingSize - 2, pivot: new Vector2(0.5f));
            // A for loop shares one n among its lambdas, so this relies on AddComponent running
            // the action at once. A click handler that captured n would see 11 after ten missions;
            // the launcher is a new variable each time round and can be used later.
            var launcher = button.Object.AddComponent<attackbuttons>(b => b.i = n);
            button.OnClickListeners.Add(launcher.getinfo);
            var overlay = scene.CreateElement("lock" + n, map, at, Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f));
            // The tag tells the overlay from the button, as both carry an attackbuttons with the
            // same mission number.
            overlay.Object.Tag = attackbuttons.LockTag;
            // The lock only shows: a click reaches the button under it, as its key does, and the briefing's
            // Attack then refuses a locked mission, though never mission 1.
            var shade = overlay.AddImage(new Color(0.06f, 0.07f, 0.1f, 0.92f));
            shade.RaycastTarget = false;
            shade.EdgeColor = new Color(0.45f, 0.5f, 0.6f);
            Label(scene, "lock", overlay.Object, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 50),
                n.ToString(CultureInfo.InvariantCulture) + "\nLocked", SmallSize - 2, Soft);
            overlay.Object.AddComponent<attackbuttons>(b => b.i = n);
        }
        map.SetActive(false);
        return map;
    }

    private static SceneObject AddBriefing(Scene scene, SceneObject single)
    {
        var briefs = Panel(scene, "briefing", single, TopLeft, MainAt, MainSize, new Color(0.02f, 0.04f, 0.1f, 0.97f));
        Label(scene, "title", briefs, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(600, 44), "Briefing", HeadingSize + 2, Accent);
        // The key names are filled in once, as the menu is built, from the player's settings or
        // from the defaults if no settings service is registered. Changing keys means going to the
        // settings scene, so the text is made anew on return. Only the middle part passes through
        // WithKeys, as only it has names in braces.
        Label(scene, "text", briefs, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(600, 260),
            "Take back proximity310 and proximity311, then strike at proximity312.\n\n" +
            HowToPlayScene.WithKeys(
                "Steer with the mouse (drag) or {NoseUp} {TurnLeft} {NoseDown} {TurnRight} and the arrows.\n" +
                "{Laser} laser · {Missiles} missiles, then click to fire · {Boost} boost · {Hyperjump} hyperjump\n" +
                "{HopBack} hop back · {Emp} EMP · {Pause} pause · {Home} home\n\n",
                scene.Game.Services.TryGet<SettingsService>()?.Current ?? new PlayerSettings()) +
            "Each mission has a time limit. Clear every enemy ship before it runs out.", BodySize - 1, Soft);
        briefs.SetActive(false);
        return briefs;
    }

    private static menu1 AddDropDown(Scene scene, SceneObject canvas, SceneObject map, SceneObject briefing)
    {
        // Sits on the main canvas, not on the drop-down, so it stays active while the drop-down is
        // hidden.
        var menu = canvas.AddComponent<menu1>();
        // Menu and Close share one place and size, so just one of them may be active. Close is
        // switched off below, which makes Menu the one seen first.
        menu.btn1 = Button(scene, "open menu", canvas, TopLeft, new Vector2(20, -18), new Vector2(130, 54), "Menu", Key.D, menu.drop).Object;
        menu.btn2 = Button(scene, "close menu", canvas, TopLeft, new Vector2(20, -18), new Vector2(130, 54), "Close", Key.C, menu.up).Object;
        // The drop-down is a canvas of its own, so it opens over the panels it hangs across; B closes it.
        menu.panel = Menu(scene, "drop-down", sortOrder: 5);
        menu.panel.GetComponent<Canvas>()!.Back = menu.btn2.GetComponent<Button>();
        // The buttons above end 72 pixels down and the list starts at 78. Its two buttons of 50,
        // each 10 from an edge, leave 8 between them in a height of 128.
        var list = Panel(scene, "list", menu.panel, TopLeft, new Vector2(20, -78), new Vector2(170, 128), CardColour);
        Button(scene, "map button", list, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(150, 50), "Map", Key.M, menu.map);
        Button(scene, "briefing button", list, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(150, 50), "Briefing", Key.B, menu.brief);
        // Set after the buttons were given the menu's methods, which is early enough because those
        // run on a click, once building is over.
        menu.mappannel = map;
        menu.briefs = briefing;
        menu.btn2.SetActive(false);
        menu.panel.SetActive(false);
        return menu;
    }

    private static void AddTopBar(Scene scene, SceneObject canvas, levels manager, menu1 dropDown)
    {
        // Campaign always brings the carousel back, over an open map or briefing.
        Button(scene, "campaign", canvas, TopLeft, new Vector2(170, -18), new Vector2(190, 54), "Campaign", Key.G, () =>
        {
            manager.playsingle();
            dropDown.carousel();
        });
        // The drop-down's toggles belong to the single-player panel; left open over the friends panel it would take Esc.
        Button(scene, "friends", canvas, TopLeft, new Vector2(370, -18), new Vector2(230, 54), "Play with friends", Key.F, () =>
        {
            dropDown.up();
            manager.playwithfriedns();
        });

        var quit = Confirm(scene, "quit", QuitQuestion, "Quit", manager.Quit);
        // This only opens the question; manager.Quit is handed to the dialog and runs from there.
        Button(scene, "quit", canvas, TopRight, new Vector2(-20, -18), new Vector2(100, 54), "Quit", Key.Q, () => quit.SetActive(true));
        Button(scene, "settings", canvas, TopRight, new Vector2(-130, -18), new Vector2(136, 54), "Settings", Key.O, () => scene.Game.LoadScene(SettingsScene.Name));
        Button(scene, "shop", canvas, TopRight, new Vector2(-276, -18), new Vector2(100, 54), "Shop", Key.S, manager.shop);
        AddBalances(scene, canvas, TopRight, new Vector2(-20, -72));
    }

    /// <summary>Both balances as one line of words at a corner, kept current from the files.</summary>
    public static void AddBalances(Scene scene, SceneObject canvas, Vector2 anchor, Vector2 offset)
    {
        // The pivot is taken from the anchor, so the strip extends inward from whichever corner
        // the caller picks.
        var strip = scene.CreateElement("balances", canvas, anchor, offset, new Vector2(300, 24), PivotFor(anchor)).Object;
        // Each caption, then its number: "cc 120   gems 14".
        var right = new Vector2(1f, 0.5f);
        // Offsets are measured from the strip's right edge. Captions align right and numbers left,
        // so each pair meets across 6 pixels: this caption ends at -270 and its number, 100 wide
        // and ending at -164, starts at -264. A wider number field needs the pieces to its left
        // moved too.
        Label(scene, "cc caption", strip, right, new Vector2(-270, 0), new Vector2(40, 24), "cc", SmallSize, Soft, TextAnchor.MiddleRight);
        var cc = Label(scene, "cc", strip, right, new Vector2(-164, 0), new Vector2(100, 24), "0", SmallSize + 2, Ink, TextAnchor.MiddleLeft);
        Label(scene, "gems caption", strip, right, new Vector2(-100, 0), new Vector2(56, 24), "gems", SmallSize, Soft, TextAnchor.MiddleRight);
        var gems = Label(scene, "gems", strip, right, new Vector2(0, 0), new Vector2(94, 24), "0", SmallSize + 2, Ink, TextAnchor.MiddleLeft);
        // Both numbers read "0" until this component writes to the labels.
        strip.AddComponent<BalanceReadout>(b => { b.cctext = cc; b.gemtext = gems; });
    }

    private static void AddSideButtons(Scene scene, SceneObject canvas, ScreenNotice notice)
    {
        // Buttons 42 high stack up from this corner at 12, 62 and 112, leaving 8 between them. The
        // lowest place belongs to the assistant's button, made in AddAssistant.
        var low = new Vector2(1f, 0f);
        var shots = canvas.AddComponent<screenshot>(s => s.notice = notice);
        Button(scene, "screenshot", canvas, low, new Vector2(-20, 112), new Vector2(220, 42), "Screenshot", Key.P, shots.ss, SmallSize + 1);
        var video = Button(scene, "reward video", canvas, low, new Vector2(-20, 62), new Vector2(220, 42), "Video: +250 cc", Key.V, fontSize: SmallSize + 1);
        // The advert service is fetched without a fallback, unlike the settings, so it has to be
        // registered before the menu is built.
        video.Object.AddComponent<rewardvideos>(r => r.gameId = scene.Game.Services.Get<AdvertService>().Settings.GameId);
    }

    private static void AddAssistant(Scene scene, SceneObject canvas)
    {
        // The subtitle's own plate: with nothing said, nothing shows.
        var strip = scene.CreateElement("assistant", canvas, Vector2.Zero, new Vector2(20, 12), new Vector2(800, 120), Vector2.Zero).Object;
        var subtitle = Label(scene, "subtitle", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(770, 112), "", SmallSize, Ink);
        subtitle.Backing = PanelColour;
        // An object apart from the canvas, switched off once its clip is set, so that the
        // introduction can be handed the voice as a whole object.
        var voice = scene.Create("ivy voice");
        voice.AddComponent<AudioSource>(a => a.Clip = Sounds.VoiceOverBed);
        voice.SetActive(false);
        var ask = Button(scene, "ask ivy", canvas, new Vector2(1f, 0f), new Vector2(-20, 12), new Vector2(220, 42), "Ask ivy", Key.I,
            () => scene.Game.LoadScene(RebootScene.Name), SmallSize + 1);
        // Added last, because it needs the subtitle, the voice and the button to exist.
        canvas.AddComponent<ivyintro>(i =>
        {
            i.ivyintrotext = subtitle;
            i.introaudio = voice;
            i.askivybtn = ask.Object;
        });
    }
}
