using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Scene;

namespace Velto.Game.templates;

/// <summary>Explosion copies and explosion sounds, as the weapons and the fighters show them.</summary>
public static class Explosions
{
    /// <summary>A copy of an effect template at a place, in the template's own orientation; null without a template.</summary>
    public static SceneObject? Spawn(Scene scene, SceneObject? template, Vector3 position) =>
        Spawn(scene, template, position, template?.Transform.Rotation ?? Quaternion.Identity);

    /// <summary>Plays the effect at a place from the scene's pool; null without a template.</summary>
    public static SceneObject? Spawn(Scene scene, SceneObject? template, Vector3 position, Quaternion rotation) =>
        template is null ? null : EffectPool.In(scene).Play(template, position, rotation);

    /// <summary>A ship's explosion sound: fighters in the menu and story backgrounds stay silent.</summary>
    public static void PlayExplosion(SceneObject? sound, string sceneName)
    {
        if (sceneName is "menu" or "intro") return;
        Play(sound);
    }

    /// <summary>Shows a sound object and plays its sound.</summary>
    public static void Play(SceneObject? sound)
    {
        if (sound is null || !sound.IsAlive) return;
        sound.SetActive(true);
        sound.GetComponent<AudioSource>()?.Play();
    }
}
