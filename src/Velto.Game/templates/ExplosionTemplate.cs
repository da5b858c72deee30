using Velto.Engine.Audio;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.assets;

namespace Velto.Game.templates;

/// <summary>The explosion the weapons and fighters copy, and the explosion sound a ship carries.</summary>
public static class ExplosionTemplate
{
    /// <summary>
    /// An explosion in layers: a flash, the fireball, a shock ring and debris thrown far out. The debris burns
    /// longest, so it sits on the root and switches the copy off when it is done, for the scene's pool
    /// (<see cref="EffectPool"/>) to play it again.
    /// </summary>
    public static SceneObject Create()
    {
        var boom = new SceneObject("explosion");
        boom.AddComponent<ParticleEffect>(e => { e.Settings = Effects.ExplosionDebris; e.HideWhenDone = true; });
        Layer(boom, "flash", Effects.ExplosionFlash);
        Layer(boom, "fireball", Effects.Explosion);
        Layer(boom, "shock ring", Effects.ExplosionRing);
        return boom;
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
