using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.templates;

namespace Velto.Game.enemies;

/// <summary>
/// A small fighter, hostile ("enemy", "enemy2") or allied ("friend"): it chases its opponent, and within 500
/// units fires its beam straight ahead while sliding sideways. Worn down, it usually jumps away and fights on.
/// </summary>
public sealed class enemy : BeamFighter
{
    public const float Range = 500f;
    public const float WearTime = 5f;
    public const float StartHealth = 55f;
    public const float PlayerDamage = 0.3f;

    public float timer;
    public float timerMax;

    public enemy() : base(Range, "enemy2", StartHealth, (60, 100), (200, 1000)) { }

    // The beam wears down whatever fighter lies in its line, friend and foe alike.
    protected override void Strike(in RaycastHit hit)
    {
        var struck = hit.Object;
        if (struck.Tag is "enemy" or "friend" && struck.GetComponent<enemy>() is { } fighter) fighter.destroy(hit.Collider);
        else if (struck.Tag == "Player") Fighter.HurtPlayer(Scene!, PlayerDamage, Transform, onlyWhileShown: true);
    }

    /// <summary>Beam wear: another fighter's or a gunship's beam rests on this fighter for one frame.</summary>
    public void destroy(Collider? by)
    {
        timerMax = WearTime;
        timer += Clock.DeltaTime;
        if (timer < timerMax) return;
        if (warmanager.In(Scene!) is { } war)
        {
            war.enemylist.Remove(Object);
            if (Random.Range(0, 11) == 0) war.attack();
        }
        Explode();
        timer = timerMax = 0;
        if (Random.Range(1, 11) < 10)
        {
            Transform.Position += Random.InsideUnitSphere * 200f;
            return;
        }
        memorymanager.Release(explosionaudio);
        Object.Destroy();
    }

    /// <summary>Immediate death by an EMP sphere.</summary>
    public void destrynow()
    {
        warmanager.In(Scene!)?.Forget(Object);
        Explode();
        timer = 0;
        memorymanager.Release(explosionaudio);
        Object.Destroy();
    }

    /// <summary>Plays the explosion sound, except in the menu and story scenes where fighters fly as scenery.</summary>
    public void explsiosionaudioplay() => Explosions.PlayExplosion(explosionaudio, Scene!.Name);

    private void Explode()
    {
        Explosions.Spawn(Scene!, explosion, Transform.Position);
        explsiosionaudioplay();
    }
}
