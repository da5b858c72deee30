using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.templates;

namespace Velto.Game.enemies;

/// <summary>
/// An enemy commander: a fighter with a shorter beam (250) that hunts the player from the start when tagged
/// "enemy3". Only the player's laser and missiles bring it down; other beams pass it by.
/// </summary>
public sealed class enemy1 : BeamFighter
{
    public const float Range = 250f;
    public const float StartHealth = 70f;
    public const float PlayerDamage = 0.09f;

    // The beam names the tag of what it comes to rest on once, not on every frame it stays there.
    private SceneObject? _named;

    public enemy1() : base(Range, "enemy3", StartHealth, (60, 150), (200, 700)) { }

    protected override void Strike(in RaycastHit hit)
    {
        var struck = hit.Object;
        if (struck != _named) Log.Debug(struck.Tag);
        _named = struck;
        if (struck.Tag is "enemy" or "friend" && struck.GetComponent<enemy>() is { } fighter) fighter.destroy(hit.Collider);
        else if (struck.Tag == "Player") Fighter.HurtPlayer(Scene!, PlayerDamage, Transform);
    }

    protected override void Miss() => _named = null;

    /// <summary>Plays the explosion sound and lets it outlive the commander.</summary>
    public void explsiosionaudioplay()
    {
        Explosions.PlayExplosion(explosionaudio, Scene!.Name);
        memorymanager.Release(explosionaudio);
    }
}
