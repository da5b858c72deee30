using System.Numerics;
using Velto.Engine.Scene;

namespace Velto.Game.templates;

/// <summary>
/// The scene's copies of one-shot effects (explosions), kept for playing again: a copy switches itself off
/// when it is done and the next spawn of its template switches it back on where it is wanted. Only the first
/// few spawns of a template copy it; once warm, an explosion allocates nothing.
/// </summary>
public sealed class EffectPool : Behaviour
{
    /// <summary>The object that keeps the pool.</summary>
    public const string ObjectName = "effect pool";

    [NoCopy] private readonly Dictionary<SceneObject, List<SceneObject>> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The scene's pool, made on first use.</summary>
    public static EffectPool In(Scene scene) => scene.FindFirst<EffectPool>() ?? scene.Create(ObjectName).AddComponent<EffectPool>();

    /// <summary>Copies of the template made so far, playing or resting.</summary>
    public int CopiesOf(SceneObject template) => _copies.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>Plays a resting copy of the template at a place, or a new one when every copy is playing.</summary>
    public SceneObject Play(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!_copies.TryGetValue(template, out var list)) _copies[template] = list = new List<SceneObject>();
        var copy = Resting(list);
        if (copy is null)
        {
            copy = Scene!.Instantiate(template, position, rotation);
            list.Add(copy);
        }
        else
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        copy.SetActive(true);
        return copy;
    }

    // A copy that has switched itself off; copies destroyed meanwhile (a scene's own clean-up) are forgotten.
    private static SceneObject? Resting(List<SceneObject> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var copy = list[i];
            if (!copy.IsAlive) list.RemoveAt(i);
            else if (!copy.ActiveSelf) return copy;
        }
        return null;
    }
}
