using Velto.Engine.Scene;
using Velto.Game.enemies;

namespace Velto.Game.ship;

/// <summary>The enemy EMP an EMP carrier leaves behind: 0.7 s of growth that destroys allied fighters and burns the player.</summary>
public sealed class emp1 : EmpSphere
{
    public const float PlayerDamage = 5f;

    protected override float Growth => 1f;

    protected override float Lifetime => 0.7f;

    protected override void Strike(SceneObject struck)
    {
        if (struck.Tag == "friend") struck.GetComponent<enemy>()?.destrynow();
        else if (struck.Tag == "Player") Fighter.HurtPlayer(Scene!, PlayerDamage, Transform);
    }
}
