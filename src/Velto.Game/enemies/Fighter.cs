using System.Numerics;
using Velto.Engine.Audio;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Platform;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.ship;

namespace Velto.Game.enemies;

/// <summary>What the fighter behaviours share: their own choice of opponent, the chase, the beam and the drift.</summary>
public static class Fighter
{
    private const float FarAhead = 500000f;

    /// <summary>A beam's width; one that rests on the player's ship is drawn several times wider, to read clearly.</summary>
    public const float BeamWidth = 0.4f;

    public const float BeamOnPlayerWidth = 1.8f;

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

    /// <summary>
    /// Turns to the opponent and, while it is <paramref name="range"/> or farther, approaches it by the speed
    /// (never past it) with the beam hidden. True when the fighter is then within range to fire: at exactly
    /// the range it both approaches and fires.
    /// </summary>
    public static bool Close(Behaviour fighter, SceneObject opponent, float speed, float range, LineRenderer? beam)
    {
        var t = fighter.Transform;
        var goal = opponent.Transform.Position;
        if (Vector3.Distance(t.Position, goal) >= range)
        {
            var next = MathEx.MoveTowards(t.Position, goal, speed * fighter.Clock.DeltaTime);
            // The turn from the new place is the one that counts; only on the goal itself, where no turn can
            // be taken, does the turn from where it stood remain.
            if (Vector3.DistanceSquared(next, goal) <= 1e-12f) t.LookAt(goal);
            t.Position = next;
            if (beam is not null) beam.Enabled = false;
        }
        t.LookAt(goal);
        return Vector3.Distance(t.Position, goal) <= range;
    }

    /// <summary>
    /// Shows the beam and fires it straight ahead from the fighter, without a length limit: point 1 rests on
    /// what it hits, or far ahead (the facing direction × 500000) when it hits nothing.
    /// </summary>
    public static bool FireBeam(Behaviour fighter, LineRenderer? beam, out RaycastHit hit)
    {
        var t = fighter.Transform;
        var origin = t.Position;
        var hitSomething = fighter.Scene!.Physics.Raycast(origin, t.Forward, out hit);
        if (beam is null) return hitSomething;
        beam.Enabled = true;
        beam.Start = origin;
        beam.End = hitSomething ? hit.Point : t.Forward * FarAhead;
        beam.Lands = hitSomething;
        beam.Width = hitSomething && hit.Object.Tag == "Player" ? BeamOnPlayerWidth : BeamWidth;
        return hitSomething;
    }

    /// <summary>
    /// The snap of a beam opening fire, from the fighter's own sound source: loud near the player's ship,
    /// fading out by 1,200 units.
    /// </summary>
    public static void PlayFire(Behaviour fighter)
    {
        if (fighter.Tag == "friend" || fighter.GetComponent<AudioSource>() is not { } source || fighter.Scene!.Find("PlayerShipContainer") is not { } player) return;
        var distance = Vector3.Distance(fighter.Transform.Position, player.Transform.Position);
        if (distance < HeardWithin) source.PlayOneShot(assets.Sounds.EnemyFire, 1f - distance / HeardWithin);
    }

    private const float HeardWithin = 1200f;

    /// <summary>
    /// Burns the player through the health bar, the first child of "Canvas", and notes where the hit came
    /// from for the screen; with <paramref name="onlyWhileShown"/> a hidden bar takes nothing.
    /// </summary>
    public static void HurtPlayer(Scene scene, float amount, Transform? from = null, bool onlyWhileShown = false)
    {
        var canvas = scene.Find("Canvas");
        if (canvas is null || canvas.Transform.ChildCount == 0) return;
        var bar = canvas.Transform.GetChild(0).Object;
        if (onlyWhileShown && !bar.ActiveInHierarchy) return;
        bar.GetComponent<Healthbar>()?.TakeDamage(amount);
        if (from is not null) bar.GetComponent<HitBearings>()?.Note(from);
    }

    /// <summary>Removes a whole ship: its model, collider and behaviour live below one parent object.</summary>
    public static void DestroyWhole(SceneObject ship) => (ship.Parent ?? ship).Destroy();

    /// <summary>A random horizontal direction of length 1.</summary>
    public static Vector3 DrawDirection(RandomSource random)
    {
        var d = new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        return d == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(d);
    }
}
