using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>The explosion the weapons and fighters copy, and the explosion sound a ship carries.</summary>
public static class ExplosionTemplate
{
    /// <summary>
    /// An explosion in layers: a flash, the fireball, a shock ring, embers thrown far out and pieces of hull
    /// that tumble away. The embers burn longest, so they sit on the root and switch the copy off when they are
    /// done, for the scene's pool (<see cref="EffectPool"/>) to play it again.
    /// </summary>
    public static SceneObject Create()
    {
        var boom = new SceneObject("explosion");
        boom.AddComponent<ParticleEffect>(e => { e.Settings = Effects.ExplosionDebris; e.HideWhenDone = true; });
        Layer(boom, "flash", Effects.ExplosionFlash);
        Layer(boom, "fireball", Effects.Explosion);
        Layer(boom, "shock ring", Effects.ExplosionRing);
        AddDebris(boom);
        return boom;
    }

    /// <summary>Pieces of hull in each explosion, of sizes between 1.5 and 3.6 units.</summary>
    public const int DebrisPieces = 9;

    private static void AddDebris(SceneObject boom)
    {
        var debris = new SceneObject("debris", boom);
        for (var i = 0; i < DebrisPieces; i++)
        {
            var piece = new SceneObject("piece", debris);
            piece.Transform.LocalScale = new Vector3(1.5f + 2.1f * (i % 4) / 3f);
            piece.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.Shard(i % SpaceMeshes.ShardCount); r.Material = Materials.DebrisStages[0]; });
        }
        debris.AddComponent<TumblingDebris>(d => d.stages = Materials.DebrisStages);
    }

    private static void Layer(SceneObject boom, string name, ParticleSettings settings) =>
        new SceneObject(name, boom).AddComponent<ParticleEffect>(e => e.Settings = settings);

    /// <summary>A hidden child "explosionaudio" whose sound plays each time it is shown.</summary>
    public static SceneObject AddSound(SceneObject ship, string name = "explosionaudio")
    {
        var sound = new SceneObject(name, ship);
        sound.AddComponent<AudioSource>(a => a.Clip = Sounds.Explosion);
        sound.SetActive(false);
        return sound;
    }
}
