using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.enemies;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The craft of a battle, kept outside any scene and copied. Each ship's behaviour, collider and beam sit on
/// one object below a parent object, so that destroying the parent removes the whole ship.
/// </summary>
public static class FleetTemplates
{
    public static readonly Vector4 EnemyBeam = new(1f, 0.25f, 0.2f, 1f);
    public static readonly Vector4 AlliedBeam = new(0.3f, 1f, 0.45f, 1f);

    /// <summary>An enemy fighter (tag "enemy", or "enemy2" to hunt the player) or an allied one ("friend").</summary>
    public static SceneObject Fighter(SceneObject explosion, string tag = "enemy")
    {
        var allied = tag == "friend";
        var (parent, ship) = Ship(allied ? "allied fighter" : "enemy fighter", "fighter", tag,
            allied ? ShipKind.AlliedFighter : ShipKind.EnemyFighter, allied ? MapMarks.Ally : MapMarks.Enemy);
        var sound = ExplosionTemplate.AddSound(ship);
        ship.AddComponent<enemy>(e => { e.explosion = explosion; e.explosionaudio = sound; });
        AddBeam(ship, allied ? AlliedBeam : EnemyBeam);
        return parent;
    }

    /// <summary>An enemy commander, tagged "enemy3": it hunts the player's ship from the start.</summary>
    public static SceneObject Commander(SceneObject explosion)
    {
        var (parent, ship) = Ship("enemy commander", "commander", "enemy3", ShipKind.Commander, MapMarks.Commander);
        var sound = ExplosionTemplate.AddSound(ship);
        ship.AddComponent<enemy1>(e => { e.explosion = explosion; e.explosionaudio = sound; });
        AddBeam(ship, new Vector4(1f, 0.6f, 0.15f, 1f));
        return parent;
    }

    /// <summary>
    /// An EMP carrier ("enemyemp", or "enemy2" to home on the player): its parent counts missile hits, its
    /// hidden child is the enemy EMP sphere.
    /// </summary>
    public static SceneObject EmpCarrier(string tag = "enemyemp")
    {
        var (parent, ship) = Ship("emp carrier", "carrier", tag, ShipKind.EmpCarrier, MapMarks.Carrier);
        parent.AddComponent<health>();
        // A moving body, so that it feels its first touch of scenery as well as of ships; its drag takes any
        // push from a contact away within a step, so it only ever flies where it steers.
        ship.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 2f; r.Drag = 1f / 0.02f; });
        ship.AddComponent<AudioSource>(a => { a.Clip = Sounds.Emp; a.PlayOnAwake = false; });
        var sphere = new SceneObject("emp", ship);
        sphere.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        sphere.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.EnemyEmpSphere; r.Material = Materials.EnemyEmpSphere; });
        sphere.AddComponent<emp1>();
        sphere.SetActive(false);
        ship.AddComponent<enemyemp>(e => e.emp = sphere);
        return parent;
    }

    /// <summary>A stationary gunship tagged "enemy"; an armoured one sits on layer 10, where the laser cannot harm it.</summary>
    public static SceneObject Gunship(bool armoured)
    {
        var (parent, ship) = Ship("gunship", "gunship", "enemy", ShipKind.Gunship, MapMarks.Gunship);
        if (armoured) ship.Layer = Layers.Armoured;
        ship.AddComponent<enemynonmoving>();
        AddBeam(ship, new Vector4(1f, 0.2f, 0.8f, 1f));
        return parent;
    }

    /// <summary>A turret that releases <paramref name="shell"/> from its muzzle.</summary>
    public static SceneObject Turret(SceneObject shell)
    {
        var turret = new SceneObject("turret");
        ShipModels.Create(ShipKind.Turret, turret).Transform.LocalScale = new Vector3(ScaleOf(ShipKind.Turret));
        MapMarks.AddTo(turret, MapMarks.Gunship);
        var muzzle = new SceneObject("muzzle", turret);
        muzzle.Transform.LocalPosition = new Vector3(0f, 2f, 3f);
        turret.AddComponent<enemyshooter>(s => { s.missile = shell; s.missiletransform = muzzle.Transform; });
        return turret;
    }

    /// <summary>A homing shell that flies at its target at 500 units a second and is gone 10 s after launch.</summary>
    public static SceneObject HomingShell(SceneObject? target)
    {
        var shell = new SceneObject("homing shell");
        ShipModels.Create(ShipKind.Missile, shell);
        shell.AddComponent<movetowards>(m => m.target = target);
        shell.AddComponent<memorymanager>();
        return shell;
    }

    /// <summary>
    /// How many times its model's size a craft is built: large enough to read its shape, and to be hit, at
    /// the laser's 500 units. A fighter is some 30 units across.
    /// </summary>
    public static float ScaleOf(ShipKind kind) => kind switch
    {
        ShipKind.Gunship => 4f,
        ShipKind.Turret => 2f,
        _ => 5f,
    };

    private static (SceneObject Parent, SceneObject Ship) Ship(string parentName, string name, string tag, ShipKind kind, Material mark)
    {
        var parent = new SceneObject(parentName);
        var ship = new SceneObject(name, parent) { Tag = tag };
        var scale = ScaleOf(kind);
        ShipModels.Create(kind, ship).Transform.LocalScale = new Vector3(scale);
        MapMarks.AddTo(ship, mark);
        ship.AddComponent<SphereCollider>(c => c.Radius = ShipModels.HullRadius(kind) * scale);
        return (parent, ship);
    }

    // The beam and the source its opening snap plays from.
    private static void AddBeam(SceneObject ship, Vector4 colour)
    {
        ship.AddComponent<LineRenderer>(l => { l.Colour = colour; l.Width = enemies.Fighter.BeamWidth; l.Enabled = false; });
        ship.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
    }
}
