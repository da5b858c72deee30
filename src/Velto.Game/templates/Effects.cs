using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Game.templates;

/// <summary>Explosion copies and explosion sounds, as the weapons and the fighters show them.</summary>
public static class Effects
{
    /// <summary>A copy of an effect template at a place, in the template's own orientation; null without a template.</summary>
    public static SceneObject? Spawn(Scene scene, SceneObject? template, Vector3 position) =>
        Spawn(scene, template, position, template?.Transform.Rotation ?? Quaternion.Identity);

    public static SceneObject? Spawn(Scene scene, SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template is null) return null;
        var copy = scene.Instantiate(template, position, rotation);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Shows a sound object and plays it; fighters in the menu and story backgrounds stay silent.</summary>
    public static void PlaySound(SceneObject? sound, string sceneName)
    {
        if (sound is null || !sound.IsAlive || sceneName is "menu" or "intro") return;
        sound.SetActive(true);
    }
}
