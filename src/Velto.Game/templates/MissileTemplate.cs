using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;
using Velto.Game.campaign;
using Velto.Game.ship;

namespace Velto.Game.templates;

/// <summary>
/// The player's missile, kept outside any scene to be copied at the hard-point: a light body that the
/// launcher's one push sends off at about 1000 units a second.
/// </summary>
public static class MissileTemplate
{
    public const string Name = "missile";

    public static SceneObject Build()
    {
        var missile = new SceneObject(Name);
        missile.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.UseGravity = false;
        });
        missile.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        missile.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShipMeshes.Missile;
            r.Material = Materials.Hull;
        });
        var sound = ExplosionTemplate.AddSound(missile, "exploaudio");
        missile.AddComponent<bullet>(b =>
        {
            b.explo = ExplosionTemplate.Create();
            b.exploaudio = sound;
        });
        // A missile that touches nothing flies on; it is gone 10 s after launch.
        missile.AddComponent<memorymanager>();
        return missile;
    }
}
