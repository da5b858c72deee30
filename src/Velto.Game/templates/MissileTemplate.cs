using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.multiplayer;
using Velto.Game.platform;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The player's missile, kept outside any scene to be copied at the hard-point: a light body that the
/// launcher's one push sends off at about 1000 units a second, drawn twice its model's size with an
/// orange exhaust streak, so it shows leaving the hard-point and where it flies.
/// </summary>
public static class MissileTemplate
{
    public const string Name = "missile";

    /// <summary>
    /// Its collider's radius: it moves 20 units a physics step and its targets slide sideways, so it
    /// strikes what passes within a few units of its line.
    /// </summary>
    public const float HitRadius = 3f;

    public static SceneObject Build()
    {
        var missile = Body(out var explo, out var sound);
        missile.AddComponent<bullet>(b =>
        {
            b.explo = explo;
            b.exploaudio = sound;
        });
        return missile;
    }

    /// <summary>
    /// The match missile "VeltoPrefabs/bulletmultiplayer": the same missile with a view, so every device
    /// sees it fly from the launching device, which alone moves it.
    /// </summary>
    public static SceneObject BuildMatch()
    {
        var missile = Body(out var explo, out var sound);
        missile.AddComponent<NetworkView>();
        missile.AddComponent<bulletmultiplayer>(b =>
        {
            b.explo = explo;
            b.exploaudio = sound;
        });
        return missile;
    }

    // A missile that touches nothing flies on; it is gone 10 s after launch.
    private static SceneObject Body(out SceneObject explo, out SceneObject sound)
    {
        var missile = new SceneObject(Name);
        missile.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.UseGravity = false;
        });
        missile.AddComponent<SphereCollider>(c => c.Radius = HitRadius);
        var body = new SceneObject("model", missile);
        body.Transform.LocalScale = new Vector3(2f);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShipMeshes.Missile;
            r.Material = Materials.Hull;
        });
        var exhaust = new SceneObject("exhaust", missile);
        exhaust.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        exhaust.AddComponent<ParticleEffect>(p => p.Settings = Effects.MissileTrail);
        missile.AddComponent<AudioSource>(a => a.Clip = Sounds.MissileLaunch);
        sound = ExplosionTemplate.AddSound(missile, "exploaudio");
        explo = ExplosionTemplate.Create();
        missile.AddComponent<memorymanager>();
        return missile;
    }
}
