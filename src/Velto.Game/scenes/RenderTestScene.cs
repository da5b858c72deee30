/*
 * Fills a scene in code with enough ships, beams and particles to look at and to time. Build runs
 * its steps in a fixed order, and they share a list of ships, to which AddShip appends, and one
 * random generator. The gallery has to come first, because later steps pick the player's fighter
 * and other craft by their index in that list. The fleet then tops the list up, and the beams and
 * explosions take their places from the ships already in it.
 */
using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The 3D showcase: a gallery of every craft up front, a fleet of 150 in all, 60 beams, 20 explosions,
/// each particle preset, an EMP sphere, the backdrop and a minimap camera. It doubles as the drawing benchmark.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "rendertest";
    /// <summary>
    /// Counts the nine gallery craft too, so the fleet adds 141.
    /// </summary>
    public const int ShipCount = 150;
    public const int BeamCount = 60;
    public const int ExplosionCount = 20;

    /// <summary>The picture the minimap camera draws; the preview shows it in the top-left corner.</summary>
    public static RenderTarget MiniMap { get; } = new("minimap", 256, 256);

    private static readonly ShipKind[] s_fleetKinds =
        [ShipKind.EnemyFighter, ShipKind.AlliedFighter, ShipKind.EnemyFighter, ShipKind.Commander, ShipKind.EmpCarrier, ShipKind.AlliedFighter, ShipKind.Turret, ShipKind.Missile];

    public static void Build(Scene scene)
    {
        // The fixed seed gives the same layout on each run. The steps draw from it in turn, so one
        // more draw in the fleet shifts the beams and explosions after it.
        var random = new Random(42);
        SpaceBackdrop.AddTo(scene);
        AddCameras(scene);
        var ships = new List<SceneObject>();
        AddGallery(scene, ships);
        AddFleet(scene, ships, random);
        AddBeams(scene, ships, random);
        AddExplosions(scene, ships, random);
        AddEmp(scene);
        AddSounds(scene);
    }

    private static void AddCameras(Scene scene)
    {
        var main = scene.Create("Main Camera", position: new Vector3(0, 7, -25), tag: Camera.MainCameraTag);
        main.Transform.LookAt(new Vector3(0, 0, 25));
        main.AddComponent<Camera>();
        // The fleet spans z 50 to 248, so this camera hangs high over it, pitched a quarter turn
        // to look down.
        var mini = scene.Create("MiniMap Camera", position: new Vector3(0, 420, 120));
        mini.Transform.Rotation = MathEx.Euler(90, 0, 0);
        mini.AddComponent<Camera>(c => { c.Target = MiniMap; c.DrawsBackdrop = false; c.Background = new Vector4(0.02f, 0.05f, 0.1f, 1f); });
    }

    // One of each craft in a row before the camera, the player's fighter with every item fitted.
    private static void AddGallery(Scene scene, List<SceneObject> ships)
    {
        ShipKind[] kinds = [ShipKind.EnemyFighter, ShipKind.Commander, ShipKind.AlliedFighter, ShipKind.PlayerFighter, ShipKind.EmpCarrier, ShipKind.Turret, ShipKind.Missile];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The row is centred on x = 0: index 0 stands at -19.5, the player's fighter, index 3,
            // at 0, and index 6 at 19.5.
            var ship = AddShip(scene, kinds[i], new Vector3((i - 3) * 6.5f, kinds[i] == ShipKind.Missile ? 1.5f : 0f, 0f), ships);
            ship.Transform.Rotation = MathEx.Euler(15, 125, 0);
        }
        var player = ships[3];
        // AddShip hangs the model on the ship before anything else, so child 0 is the model, and
        // its children are what gets switched on here.
        foreach (var item in player.Transform.GetChild(0).Children) item.Object.SetActive(true);
        AddEffect(player, Effects.EngineBurst, new Vector3(-0.3f, 0, -2.8f));
        AddEffect(player, Effects.EngineBurst, new Vector3(0.3f, 0, -2.8f));
        AddEffect(ships[2], Effects.HyperjumpBurst, new Vector3(0, 0, -2.4f));
        var gunship = AddShip(scene, ShipKind.Gunship, new Vector3(30, -4, 30), ships);
        gunship.Transform.Rotation = MathEx.Euler(0, 230, 0);
        var chaser = AddShip(scene, ShipKind.EnemyFighter, new Vector3(-8, 6, 14), ships);
        chaser.AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(-8, 6, 14); o.Radius = 6f; o.Speed = -70f; });
        AddEffect(chaser, Effects.Trail, new Vector3(0, 0, -1.8f));
    }

    private static void AddFleet(Scene scene, List<SceneObject> ships, Random random)
    {
        // Stops on the list's size, not on i, so more gallery craft mean a smaller fleet.
        for (var i = 0; ships.Count < ShipCount; i++)
        {
            // Fifteen to a row, with rows 22 apart in depth. For i = 37 the column is 7, so x = 0,
            // and the row is 37 / 15 = 2 in whole numbers, so z = 94.
            var position = new Vector3((i % 15 - 7) * 16f, Next(random, -12f, 18f), 50f + i / 15 * 22f);
            var ship = AddShip(scene, s_fleetKinds[i % s_fleetKinds.Length], position, ships);
            ship.Transform.Rotation = MathEx.Euler(Next(random, -20, 20), Next(random, 0, 360), Next(random, -30, 30));
            if (i % 12 != 0) continue;
            // Reached by every twelfth ship. The lambda captures the loop's own i, so it relies on
            // AddComponent running it before i moves on: for i = 24 the angle is 168.
            ship.AddComponent<ShowcaseOrbit>(o => { o.Centre = position; o.Radius = 10f; o.Speed = 60f; o.Angle = i * 7f; });
            AddEffect(ship, Effects.Trail, new Vector3(0, 0, -2f));
            AddEffect(ship, i % 24 == 0 ? Effects.HyperjumpBurst : Effects.EngineBurst, new Vector3(0, 0, -2.2f));
        }
    }

    private static void AddBeams(Scene scene, List<SceneObject> ships, Random random)
    {
        for (var i = 0; i < BeamCount; i++)
        {
            // Positions are read once, during the build, so a beam stays put when a ship on an
            // orbit moves off.
            var from = ships[random.Next(ships.Count)].Transform.Position;
            var to = ships[random.Next(ships.Count)].Transform.Position;
            var colour = i % 3 == 0 ? new Vector4(0.3f, 1f, 0.4f, 1f) : new Vector4(1f, 0.25f, 0.2f, 1f);
            scene.Create("beam " + i).AddComponent<LineRenderer>(l => { l.Start = from; l.End = to; l.Colour = colour; l.Width = 0.35f; });
        }
        var player = ships[3].Transform;
        scene.Create("laser").AddComponent<LineRenderer>(l =>
        {
            // The point 3 ahead of the fighter is turned into world space here, so the gallery
            // must have placed and rotated the ship already.
            l.Start = player.TransformPoint(new Vector3(0, 0, 3f));
            l.End = new Vector3(20, 8, 600);
            l.Colour = new Vector4(0.3f, 0.6f, 1f, 1f);
            l.Width = 0.5f;
        });
    }

    private static void AddExplosions(Scene scene, List<SceneObject> ships, Random random)
    {
        // Loop lengths run from 0.8 to 1.75, so the blasts drift out of step. The with expression
        // copies the preset and leaves the shared one unchanged.
        for (var i = 0; i < ExplosionCount; i++)
        {
            // Picks from index 10 up, which passes over the nine gallery craft and the first fleet
            // ship.
            var at = ships[10 + random.Next(ships.Count - 10)].Transform.Position + new Vector3(0, 3, 0);
            var boom = scene.Create("explosion " + i, position: at);
            // Looping here so the showcase always has its explosions on screen.
            boom.AddComponent<ParticleEffect>(e => e.Settings = Effects.Explosion with { Looping = true, Duration = 0.8f + 0.05f * i });
        }
    }

    private static void AddEmp(Scene scene)
    {
        var emp = scene.Create("emp", position: new Vector3(-30, 4, 40));
        emp.Transform.LocalScale = new Vector3(9f);
        emp.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.BuildEmpSphere(); r.Material = Materials.EmpSphere; });
    }

    // Every clip on a source of its own; only the laser's hum plays, as the laser is on.
    private static void AddSounds(Scene scene)
    {
        var sounds = scene.Create("sounds");
        foreach (var clip in (AudioClip[])[Sounds.LaserHum, Sounds.Thrusters, Sounds.Explosion, Sounds.DamageHit, Sounds.Hyperjump,
                     Sounds.MissileLaunch, Sounds.Emp, Sounds.UiClick, Sounds.VoiceOverBed, Sounds.Beam])
        {
            var hum = clip == Sounds.LaserHum;
            scene.Create(clip.Name, sounds).AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = hum; s.PlayOnAwake = hum; s.Volume = 0.3f; });
        }
    }

    private static SceneObject AddShip(Scene scene, ShipKind kind, Vector3 position, List<SceneObject> ships)
    {
        var ship = scene.Create(kind.ToString(), position: position);
        // The model goes under a bare holder, so callers can turn the holder without touching the
        // model's own transform.
        scene.Instantiate(ShipModels.Create(kind), ship);
        ships.Add(ship);
        return ship;
    }

    private static void AddEffect(SceneObject ship, ParticleSettings settings, Vector3 local)
    {
        var effect = ship.Scene!.Create("effect", ship, local);
        effect.AddComponent<ParticleEffect>(e => e.Settings = settings);
    }

    /// <summary>
    /// Scales a draw from 0 up to 1 into the range: 0.5 between -12 and 18 gives 3.
    /// </summary>
    private static float Next(Random random, float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
}
