using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The player's fighter "PlayerShipContainer", kept outside any scene to be copied: its body, the hull
/// collider tagged "Player", the model with the five ship items, the missile hard-point, the laser beam,
/// the boost and hyperjump effects, the sounds, and its flight controller and switchboard. The
/// switchboard's button faces live on the mission screen, which wires them after copying.
/// </summary>
public static class PlayerShipTemplate
{
    public const string Name = "PlayerShipContainer";
    public const string HullName = "hull";
    public const string ExplosionName = "explosion";
    public const string ExplosionAudioName = "explosion audio";
    public const string LaserName = "laser";
    public const string EngineName = "engine burst";
    public const float ModelScale = 0.5f;

    /// <summary>The ship template, firing copies of <paramref name="missile"/> and launching copies of <paramref name="emp"/>.</summary>
    public static SceneObject Build(SceneObject? missile, SceneObject? emp)
    {
        var ship = new SceneObject(Name) { Tag = "friend" };
        ship.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.UseGravity = false;
            b.Drag = 0f;
            // Turns stop soon after the finger does.
            b.AngularDrag = 6f;
        });
        var hull = new SceneObject(HullName, ship) { Tag = "Player" };
        hull.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.6f, 0.5f, 2.8f); c.Center = new Vector3(0f, 0f, 0.1f); });

        // Small enough that the chase camera, just above and behind, sees past the ship to what lies ahead.
        var model = ShipModels.Create(ShipKind.PlayerFighter, ship);
        model.Transform.LocalScale = new Vector3(ModelScale);
        // Far enough ahead that a new missile clears the hull.
        var hardpoint = Child("weapon_hardpoint_1", ship, new Vector3(0f, -0.3f, 2.2f));
        var laser = Laser(ship);
        var engine = Effect(EngineName, ship, new Vector3(0f, 0f, -1.4f), Effects.EngineBurst, playOnAwake: false);
        var hyper = Effect("hyperjump burst", ship, new Vector3(0f, 0f, -1.5f), Effects.HyperjumpBurst, playOnAwake: false);
        var trail1 = Effect("trail1", ship, new Vector3(-1.3f, 0f, -1.1f), Effects.Trail, playOnAwake: true).Object;
        var trail2 = Effect("trail2", ship, new Vector3(1.3f, 0f, -1.1f), Effects.Trail, playOnAwake: true).Object;
        trail1.SetActive(false);
        trail2.SetActive(false);
        var thrusters = Sound("thrusters audio", ship, Sounds.Thrusters, loop: true, playOnAwake: true);
        thrusters.SetActive(false);
        var laserHum = Sound("laser audio", ship, Sounds.LaserHum, loop: true, playOnAwake: true);
        laserHum.SetActive(false);
        var hyperSound = Sound("hyperjump audio", ship, Sounds.Hyperjump, loop: false, playOnAwake: false);
        Explosion(ship);
        MapMarks.AddTo(ship, MapMarks.Player);

        ship.AddComponent<PlayerFlightControl>(f =>
        {
            f.actual_model = model;
            f.weapon_hardpoint_1 = hardpoint.Transform;
            f.bullet = missile;
        });
        ship.AddComponent<movement>(m =>
        {
            m.enginebrust = engine;
            m.enginebrust2 = hyper;
            m.trail1 = trail1;
            m.trail2 = trail2;
            m.thrustersaudio = thrusters;
            m.laser = laser;
            m.laseraudio = laserHum;
            m.hyperjumpaudio = hyperSound;
            m.emp = emp;
            for (var i = 0; i < movement.ItemCount; i++) m.items[i] = model.FindChild(ShipModels.ItemName(i));
        });
        return ship;
    }

    // The beam object, hidden until the laser button shows it, with the laser behaviour on it.
    private static SceneObject Laser(SceneObject ship)
    {
        var laser = Child(LaserName, ship, new Vector3(0f, -0.1f, 1.6f));
        laser.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.25f;
            l.Colour = new Vector4(0.3f, 1f, 0.4f, 1f);
        });
        laser.AddComponent<laser>(l => l.explosion = ExplosionTemplate.Create());
        laser.SetActive(false);
        return laser;
    }

    // Hidden until the ship dies: then switched on and detached so it outlives the ship.
    private static void Explosion(SceneObject ship)
    {
        var explosion = Effect(ExplosionName, ship, Vector3.Zero, Effects.Explosion, playOnAwake: true).Object;
        Sound(ExplosionAudioName, explosion, Sounds.Explosion, loop: false, playOnAwake: true);
        explosion.SetActive(false);
    }

    private static SceneObject Child(string name, SceneObject parent, Vector3 at)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        return obj;
    }

    private static ParticleEffect Effect(string name, SceneObject parent, Vector3 at, ParticleSettings settings, bool playOnAwake) =>
        Child(name, parent, at).AddComponent<ParticleEffect>(p =>
        {
            p.Settings = settings;
            p.PlayOnAwake = playOnAwake;
        });

    private static SceneObject Sound(string name, SceneObject parent, AudioClip clip, bool loop, bool playOnAwake)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = playOnAwake;
        });
        return obj;
    }
}
