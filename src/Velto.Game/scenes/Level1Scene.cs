using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The first mission: a handful of enemy ships holding still ahead of the player, and one allied ship
/// alongside. Three minutes to clear them.
/// </summary>
public static class Level1Scene
{
    public const string Name = "level1";
    public const int BuildIndex = 20;

    public static readonly MissionSettings Settings = new(Name, TimeLimit: 180f, EmpCharges: 3,
        Banner: "Mission 1\nDestroy the enemy ships before the time runs out");

    /// <summary>Where the targets hold, around the play area's centre, ahead of the ship.</summary>
    public static readonly Vector3[] TargetPlaces =
        [new(-60f, 10f, 260f), new(0f, -15f, 320f), new(70f, 20f, 380f), new(-30f, 30f, 460f), new(40f, -25f, 540f)];

    public static void Build(Scene scene)
    {
        MissionScreen.Build(scene, Settings);
        AddFleet(scene);
    }

    /// <summary>The mission's targets and its ally.</summary>
    public static void AddFleet(Scene scene)
    {
        for (var i = 0; i < TargetPlaces.Length; i++) AddShip(scene, "target " + (i + 1), "enemy", ShipKind.EnemyFighter, TargetPlaces[i]);
        AddShip(scene, "ally", "friend", ShipKind.AlliedFighter, new Vector3(25f, 0f, -20f));
    }

    // A ship that holds its place. The tagged hull is what weapons hit; they remove its parent, the whole ship.
    private static SceneObject AddShip(Scene scene, string name, string tag, ShipKind kind, Vector3 at)
    {
        var ship = scene.Create(name, position: at);
        ship.Transform.LookAt(MissionScreen.ShipStart);
        var hull = scene.Create("hull", ship, tag: tag);
        hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(5f, 1.5f, 5f));
        scene.Instantiate(ShipModels.Create(kind), ship);
        return ship;
    }
}
