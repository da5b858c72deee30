using System.Numerics;
using Velto.Engine.Physics;
using Velto.Engine.Scene;
using Velto.Game.ship;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// Sandboxes of the mission screen that play themselves: "missiontest" clears the first mission's fleet,
/// "missiontest loss" lets the ship be worn down. Reach them with --scene to watch or capture a mission.
/// </summary>
public static class MissionTestScene
{
    public const string Name = "missiontest";
    public const string LossName = "missiontest loss";
    public const int BuildIndex = 94;
    public const int LossBuildIndex = 95;

    /// <summary>Where the targets hold, around the play area's centre, ahead of the ship.</summary>
    public static readonly Vector3[] TargetPlaces =
        [new(-60f, 10f, 260f), new(0f, -15f, 320f), new(70f, 20f, 380f), new(-30f, 30f, 460f), new(40f, -25f, 540f)];

    public static void Build(Scene scene) => Build(scene, win: true);

    public static void BuildLoss(Scene scene) => Build(scene, win: false);

    private static void Build(Scene scene, bool win)
    {
        var mission = MissionScreen.Build(scene, new MissionSettings(scene.Name, TimeLimit: 60f, EmpCharges: 2, Banner: "Mission test"));
        AddFleet(scene);
        // The missile's own behaviour belongs to the weapons; the sandbox arms its template itself.
        if (mission.Flight.bullet?.GetComponent<bullet>() is null) mission.Flight.bullet?.AddComponent<bullet>();
        scene.Create("autopilot").AddComponent<MissionAutopilot>(a =>
        {
            a.mission = mission;
            a.win = win;
        });
    }

    /// <summary>Targets that hold still ahead of the ship, and one ally alongside.</summary>
    public static void AddFleet(Scene scene)
    {
        for (var i = 0; i < TargetPlaces.Length; i++) AddShip(scene, "target " + (i + 1), "enemy", ShipKind.EnemyFighter, TargetPlaces[i]);
        AddShip(scene, "ally", "friend", ShipKind.AlliedFighter, new Vector3(25f, 0f, -20f));
    }

    // A ship that holds its place. The tagged hull is what weapons hit; they remove its parent, the whole ship.
    private static void AddShip(Scene scene, string name, string tag, ShipKind kind, Vector3 at)
    {
        var ship = scene.Create(name, position: at);
        ship.Transform.LookAt(MissionScreen.ShipStart);
        var hull = scene.Create("hull", ship, tag: tag);
        hull.AddComponent<BoxCollider>(c => c.Size = new Vector3(5f, 1.5f, 5f));
        scene.Instantiate(ShipModels.Create(kind), ship);
    }
}
