using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.campaign;

namespace Velto.Game.enemies;

/// <summary>A stationary gunship: it never moves and fires its beam at its opponent at any distance.</summary>
public sealed class enemynonmoving : Behaviour
{
    public const float PlayerDamage = 0.1f;

    public SceneObject? opponent;
    public LineRenderer? lr;
    public float timer;
    public float timerMax;
    private SceneObject? _firingAt;

    protected override void OnStart()
    {
        lr = GetComponent<LineRenderer>();
        if (Tag == "enemy2") opponent = Scene!.Find("PlayerShipContainer");
    }

    protected override void OnFrame()
    {
        // The beam's damage is per frame: a paused game takes none.
        if (Clock.Frozen) return;
        if (!Fighter.Has(opponent))
        {
            opponent = Fighter.Pick(this, "enemy");
            return;
        }
        // A new opponent is a new burst of fire: the snap sounds as it opens.
        if (opponent != _firingAt) Fighter.PlayFire(this);
        _firingAt = opponent;
        Transform.LookAt(opponent!.Transform.Position);
        if (!Fighter.FireBeam(this, lr, out var hit)) return;
        var struck = hit.Object;
        if (struck.Tag is "enemy" or "friend")
        {
            if (struck.GetComponent<enemy>() is { } fighter) fighter.destroy(hit.Collider);
            else struck.GetComponent<enemynonmoving>()?.destroy(hit.Collider);
        }
        else if (struck.Tag == "Player") Fighter.HurtPlayer(Scene!, PlayerDamage, Transform);
    }

    /// <summary>Beam wear; the war manager hears of every completed wear, and one in ten ends the gunship.</summary>
    public void destroy(Collider? by)
    {
        timerMax = enemy.WearTime;
        timer += Clock.DeltaTime;
        if (timer < timerMax) return;
        warmanager.In(Scene!)?.Forget(Object);
        var roll = Random.Range(1, 11);
        timer = timerMax = 0;
        if (roll == 10) Object.Destroy();
    }
}
