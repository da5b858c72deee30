using System.Numerics;
using Velto.Engine.Platform;
using Velto.Engine.Scene;

namespace Velto.Game.enemies;

/// <summary>What the fighter behaviours share: their own choice of opponent and their drift.</summary>
public static class Fighter
{
    // Per thread: test games may run side by side.
    [ThreadStatic] private static List<SceneObject>? _found;

    /// <summary>
    /// A random object of the other side for a fighter tagged <paramref name="hostileTag"/> (which hunts "friend")
    /// or "friend" (which hunts "enemy"); null for any other tag or when the other side is empty.
    /// </summary>
    public static SceneObject? Pick(Behaviour fighter, string hostileTag)
    {
        var tag = fighter.Tag;
        var other = tag == hostileTag ? "friend" : tag == "friend" ? "enemy" : null;
        if (other is null) return null;
        var found = _found ??= new List<SceneObject>();
        found.Clear();
        fighter.Scene!.FindAllWithTag(other, found);
        var pick = found.Count == 0 ? null : found[fighter.Random.Range(0, found.Count)];
        found.Clear();
        return pick;
    }

    /// <summary>Whether a fighter has an opponent that still exists.</summary>
    public static bool Has(SceneObject? opponent) => opponent is not null && opponent.IsAlive;

    /// <summary>A random horizontal direction of length 1.</summary>
    public static Vector3 DrawDirection(RandomSource random)
    {
        var d = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        return d == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(d);
    }
}
