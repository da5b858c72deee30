using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.settings;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The mission screen every campaign mission shares: the player's ship at the centre of the play area, the
/// chase camera with the aiming mark, the minimap, the backdrop and the overlay with every button bound.
/// A mission's own builder calls <see cref="Build"/> and then adds its fleets around "center".
/// </summary>
public static class MissionScreen
{
    /// <summary>The ship's start, in front of the play area's centre; it flies along +z.</summary>
    public static readonly Vector3 ShipStart = Vector3.Zero;

    /// <summary>The picture the minimap camera draws; every mission shares it.</summary>
    public static RenderTarget MiniMap { get; } = new("minimap", 256, 256);

    // High enough to show the fighters that hold 500 units off; the ships show as their map marks.
    public const float MiniMapHeight = 1200f;

    /// <summary>
    /// How high above the ship the chase camera rides, and how far behind: low and back, so that it looks
    /// nearly along the nose and what lies at the laser's reach shows in the upper middle of the view.
    /// </summary>
    public const float ChaseElevation = 1.4f;

    public const float ChaseDistance = 8f;

    /// <summary>
    /// The main camera's vertical field of view in the missions, in degrees: narrow enough that a fighter at
    /// the laser's reach is some 40 pixels across.
    /// </summary>
    public const float ChaseFieldOfView = 55f;

    public static MissionScene Build(Scene scene, MissionSettings settings)
    {
        SpaceBackdrop.AddTo(scene);
        var center = scene.Create("center", position: Vector3.Zero);
        var ship = scene.Instantiate(PlayerShipTemplate.Build(MissileTemplate.Build(), EmpTemplate.Build()), ShipStart, Quaternion.Identity);
        var flight = ship.GetComponent<PlayerFlightControl>()!;
        var equipment = ship.GetComponent<movement>()!;
        var camera = AddMainCamera(scene, ship, flight);
        var mini = AddMiniMapCamera(scene, ship);
        var hud = MissionHud.Build(scene, settings.BannerText);
        WireManager(scene, hud, settings, ship, camera);
        WireEquipment(hud, equipment);
        ship.AddComponent<restriction>(r => r.warningtext = hud.Warning);
        BindButtons(hud, flight, equipment);
        FollowSettings(scene, hud);
        MusicTrack.Add(scene, Sounds.MissionMusicMaker);
        return new MissionScene(ship, flight, equipment, hud, camera, mini, center);
    }

    private static SceneObject AddMainCamera(Scene scene, SceneObject ship, PlayerFlightControl flight)
    {
        var camera = scene.Create("Main Camera", position: ShipStart + new Vector3(0f, ChaseElevation, -ChaseDistance), tag: Camera.MainCameraTag);
        camera.Transform.LookAt(ShipStart);
        camera.AddComponent<Camera>(c =>
        {
            c.CullingMask = Layers.WorldView;
            c.FieldOfView = ChaseFieldOfView;
        });
        camera.AddComponent<CameraFlightFollow>(f =>
        {
            f.target = ship.Transform;
            f.control = flight;
            f.follow_distance = ChaseDistance;
            f.camera_elevation = ChaseElevation;
        });
        camera.AddComponent<CustomPointer>(p =>
        {
            p.pointerTexture = HudTextures.AimMark;
            p.use_mouse_input = true;
            // The mouse axes give a tenth of a pixel per pixel: ten of them keep the mark under the cursor.
            p.mouse_sensitivity_modifier = 10f;
        });
        var cues = camera.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        camera.AddComponent<TargetMarks>(t =>
        {
            t.ship = ship.Transform;
            t.sound = cues;
        });
        return camera;
    }

    private static SceneObject AddMiniMapCamera(Scene scene, SceneObject ship)
    {
        var mini = scene.Create("MiniMap Camera", position: ShipStart + new Vector3(0f, MiniMapHeight, 0f));
        mini.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        mini.AddComponent<Camera>(c =>
        {
            c.Target = MiniMap;
            c.CullingMask = Layers.MapView;
            c.DrawsBackdrop = false;
            c.Background = new Vector4(0.02f, 0.05f, 0.1f, 1f);
        });
        mini.AddComponent<miniCameraScript>(m => m.MiniMapTarget = ship.Transform);
        mini.AddComponent<GUIManager>(g => g.MiniMapTexture = MiniMap);
        return mini;
    }

    private static void WireManager(Scene scene, MissionHud hud, MissionSettings settings, SceneObject ship, SceneObject camera)
    {
        var damage = scene.Create("damage audio");
        damage.AddComponent<AudioSource>(s =>
        {
            s.Clip = Sounds.DamageHit;
            s.PlayOnAwake = false;
        });
        hud.Health.damageaudio = damage;
        if (camera.GetComponent<TargetMarks>() is { } marks)
        {
            marks.hits = hud.Health.Object.AddComponent<HitBearings>();
            marks.panels = hud.Panels;
        }
        if (camera.GetComponent<CustomPointer>() is { } pointer) pointer.panels = hud.Panels;
        var sight = camera.AddComponent<MissileSight>(s =>
        {
            s.ship = ship.Transform;
            s.flight = ship.GetComponent<PlayerFlightControl>();
            s.panels = hud.Panels;
        });
        if (sight.flight is { } flying) flying.sight = sight;
        var explosion = ship.FindChild(PlayerShipTemplate.ExplosionName);
        var m = hud.Manager;
        m.timeRemaining = settings.TimeLimit;
        m.empavailable = settings.EmpCharges;
        m.startui = [hud.Banner];
        m.healthbar = hud.Health.Object;
        m.enemiesleft = hud.Enemies.Object;
        m.teamleft = hud.Team.Object;
        m.explosion = explosion;
        m.explosionaudio = explosion?.FindChild(PlayerShipTemplate.ExplosionAudioName);
        m.player = ship;
        m.camera = camera;
        m.gemtext = hud.Gems;
        m.cctext = hud.Cc;
        m.empbtn = hud.Emp.Object;
        m.emptext = hud.EmpText.Object;
        m.gameId = scene.Game.Services.Get<AdvertService>().Settings.GameId;
        var cues = hud.Canvas.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        hud.Canvas.AddComponent<EmpReadiness>(e =>
        {
            e.manager = m;
            e.button = hud.Emp;
            e.hint = hud.EmpHint;
            e.sound = cues;
        });
    }

    private static void WireEquipment(MissionHud hud, movement m)
    {
        m.hyperjumpbtn = hud.Hyperjump.Object;
        (m.thrust1, m.thrust2) = hud.BoostFaces;
        (m.laser1, m.laser2) = hud.LaserFaces;
        (m.bullet1, m.bullet2) = hud.MissileFaces;
        if (m.laser?.GetComponent<laser>() is { } beam) beam.lasertip = hud.LaserTip;
    }

    // The player's keys go on the buttons now and again whenever the settings change mid-mission.
    private static void FollowSettings(Scene scene, MissionHud hud)
    {
        if (scene.Game.Services.TryGet<SettingsService>() is not { } settings) return;
        hud.Bind(settings.Current);
        hud.Canvas.AddComponent<SettingsFollower>(f => f.changed = () => hud.Bind(settings.Current));
    }

    // A button that calls the like-named operations of both ship components keeps motion and faces in step.
    private static void BindButtons(MissionHud hud, PlayerFlightControl flight, movement equipment)
    {
        var m = hud.Manager;
        hud.Boost.OnClickListeners.AddRange([flight.thrust, equipment.thrust]);
        hud.Missiles.OnClickListeners.AddRange([flight.bulletonoff, equipment.bullets]);
        hud.Laser.OnClickListeners.Add(equipment.leaseronoff);
        hud.Hyperjump.OnClickListeners.AddRange([flight.hyperjump, equipment.hyperjump]);
        hud.Back.OnClickListeners.Add(flight.backward);
        hud.Emp.OnClickListeners.AddRange([m.empstrt, equipment.startemp]);
        hud.PauseButton.OnClickListeners.Add(hud.Pause.pause);
        // Home from the screen also brings time and sound back, as the pause panel's does.
        hud.Home.OnClickListeners.Add(hud.Pause.home);
        hud.Advert.OnClickListeners.Add(m.ShowInterstitialAd);
        hud.Resume.OnClickListeners.Add(hud.Pause.resume);
        hud.PanelHome.OnClickListeners.Add(hud.Pause.home);
    }
}
