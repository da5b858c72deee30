using Velto.Engine.Audio;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>The explosion the weapons and fighters copy, and the explosion sound a ship carries.</summary>
public static class ExplosionTemplate
{
    /// <summary>A fireball that removes itself once its last particle has burnt out.</summary>
    public static SceneObject Create()
    {
        var boom = new SceneObject("explosion");
        boom.AddComponent<ParticleEffect>(e => { e.Settings = Effects.Explosion; e.DestroyWhenDone = true; });
        return boom;
    }

    /// <summary>A hidden child "explosionaudio" whose sound plays each time it is shown.</summary>
    public static SceneObject AddSound(SceneObject ship, string name = "explosionaudio")
    {
        var sound = new SceneObject(name, ship);
        sound.AddComponent<AudioSource>(a => a.Clip = Sounds.Explosion);
        sound.SetActive(false);
        return sound;
    }
}
