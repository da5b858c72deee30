using Velto.Engine.Physics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Game.multiplayer;
using Velto.Game.platform;

namespace Velto.Game.templates;

/// <summary>
/// The networked enemy "VeltoPrefabs/Enemy", owned by the room: an enemy fighter tagged "enemy" with its view,
/// collider, beam line (off) and explosion sound, flown by the master client, which alone fires it at the players' ships.
/// </summary>
public static class MatchEnemyTemplate
{
    public const string Name = "Enemy";

    public static SceneObject Build()
    {
        var enemy = new SceneObject(Name) { Tag = multilevelmanager.EnemyTag };
        enemy.AddComponent<NetworkView>();
        ShipModels.Create(ShipKind.EnemyFighter, enemy);
        MapMarks.AddTo(enemy, MapMarks.Enemy);
        enemy.AddComponent<SphereCollider>(c => c.Radius = ShipModels.HullRadius(ShipKind.EnemyFighter));
        enemy.AddComponent<LineRenderer>(l => { l.Colour = FleetTemplates.EnemyBeam; l.Width = 0.4f; l.Enabled = false; });
        var sound = ExplosionTemplate.AddSound(enemy);
        enemy.AddComponent<enemymultiplayer>(e =>
        {
            e.explosion = ExplosionTemplate.Create();
            e.explosionaudio = sound;
        });
        return enemy;
    }
}
