using Velto.Engine.Scene;
using Velto.Game.ship;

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

    public static void Build(Scene scene) => Build(scene, win: true);

    public static void BuildLoss(Scene scene) => Build(scene, win: false);

    private static void Build(Scene scene, bool win)
    {
        var mission = MissionScreen.Build(scene, new MissionSettings(scene.Name, TimeLimit: 60f, EmpCharges: 2, Banner: "Mission test"));
        Level1Scene.AddFleet(scene);
        // The missile's own behaviour belongs to the weapons; the sandbox arms its template itself.
        if (mission.Flight.bullet?.GetComponent<bullet>() is null) mission.Flight.bullet?.AddComponent<bullet>();
        scene.Create("autopilot").AddComponent<MissionAutopilot>(a =>
        {
            a.mission = mission;
            a.win = win;
        });
    }
}
