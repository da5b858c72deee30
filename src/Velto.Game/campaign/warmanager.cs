using Velto.Engine.Scene;
using Velto.Game.enemies;

namespace Velto.Game.campaign;

/// <summary>
/// Decides who fights whom: deals every enemy fighter an opponent from the player's side and every allied
/// fighter one from the enemy side. It only writes the fighters' <c>opponent</c> fields.
/// </summary>
public sealed class warmanager : Behaviour
{
    public const string ObjectName = "war manager";

    /// <summary>Enemy-side fighters seen by the passes, once per pass, in the order they were added.</summary>
    public List<SceneObject> enemylist = new();

    /// <summary>Player-side fighters seen by the passes, the player's own container included.</summary>
    public List<SceneObject> allylist = new();

    /// <summary>The war manager of the scene, or null when the mission has none.</summary>
    public static warmanager? In(Scene scene) => scene.Find(ObjectName)?.GetComponent<warmanager>();

    protected override void OnStart() => attack();

    /// <summary>Takes a fallen fighter off the enemy list, then runs a pairing pass.</summary>
    public void Forget(SceneObject fighter)
    {
        enemylist.Remove(fighter);
        attack();
    }

    /// <summary>One pairing pass. The lists only grow; dead entries are passed over where met.</summary>
    public void attack()
    {
        var scene = Scene;
        if (scene is null) return;
        scene.FindAllWithTag("enemy", enemylist);
        scene.FindAllWithTag("friend", allylist);
        DealEnemies();
        DealAllies();
    }

    // Opponents are dealt in turn over all but the last entry of the other side: the divisor is length − 1.
    private void DealEnemies()
    {
        for (var i = 0; i < enemylist.Count; i++)
        {
            if (allylist.Count < 2) continue;
            var chosen = allylist[i % (allylist.Count - 1)];
            var fighter = enemylist[i];
            if (!chosen.IsAlive || !fighter.IsAlive) continue;
            SetOpponent(fighter, chosen);
        }
    }

    private void DealAllies()
    {
        var j = 0;
        foreach (var ally in allylist)
        {
            if (!ally.IsAlive || ally.Name == "PlayerShipContainer") continue;
            var k = j++;
            if (enemylist.Count < 2) continue;
            var chosen = enemylist[k % (enemylist.Count - 1)];
            if (!chosen.IsAlive) continue;
            SetOpponent(ally, chosen);
        }
    }

    private static void SetOpponent(SceneObject fighter, SceneObject opponent)
    {
        if (fighter.GetComponent<enemy>() is { } moving) moving.opponent = opponent;
        else if (fighter.GetComponent<enemynonmoving>() is { } stationary) stationary.opponent = opponent;
    }
}
