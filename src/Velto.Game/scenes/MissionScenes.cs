using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The ten missions, each built from its row of <see cref="Campaign.Missions"/> on the shared mission screen:
/// the enemy fleets ahead of the player, allies alongside, the play-area limit on every fighter.
/// </summary>
public static class MissionScenes
{
    /// <summary>Build index of mission 1; the others follow it.</summary>
    public const int FirstBuildIndex = 20;

    public static void Install(Engine.Game game)
    {
        foreach (var plan in Campaign.Missions)
            game.Catalog.Add(plan.SceneName, scene => Build(scene, plan), FirstBuildIndex + plan.Number - 1);
    }

    public static MissionScene Build(Scene scene, MissionPlan plan)
    {
        var banner = "Mission " + plan.Number + ": " + plan.Title + "\n" + plan.Briefing.Split('\n')[0];
        var mission = MissionScreen.Build(scene, new MissionSettings(plan.SceneName, plan.TimeLimit, plan.EmpCharges, banner));
        mission.Health.regenerateHealth = true;
        mission.Health.healthPerSecond = plan.Repair;
        // Every mission has its war manager, also one without allies: the laser names a kill only where one exists.
        scene.Create(warmanager.ObjectName).AddComponent<warmanager>();
        AddFleets(scene, plan, mission.Ship);
        return mission;
    }

    private static void AddFleets(Scene scene, MissionPlan plan, SceneObject player)
    {
        var explosion = ExplosionTemplate.Create();
        var depth = plan.Distance;
        Add(scene, FleetTemplates.Fighter(explosion), plan.Fighters, 120f, depth, 140f);
        Add(scene, FleetTemplates.Fighter(explosion, "enemy2"), plan.Hunters, 200f, depth * 1.5f, 100f);
        Add(scene, FleetTemplates.Commander(explosion), plan.Commanders, 160f, depth * 1.6f, 150f);
        Add(scene, FleetTemplates.EmpCarrier(), plan.EmpCarriers, 220f, 800f, 160f, restricted: false);
        Add(scene, FleetTemplates.Fighter(explosion, "friend"), plan.Allies, 50f, -40f, 20f);
        for (var i = 0; i < plan.Gunships; i++)
        {
            var gunship = Place(scene, FleetTemplates.Gunship(armoured: true), Ring(i, plan.Gunships, 220f, 700f, 0f));
            gunship.LookAt(Vector3.Zero);
        }
        for (var i = 0; i < plan.Turrets; i++) AddTurret(scene, player, Ring(i, plan.Turrets, 300f, 900f, 0f) + new Vector3(0f, 80f, 0f));
    }

    // A row of ships on a ring round the z axis at some depth, facing the player's side of the field.
    private static void Add(Scene scene, SceneObject template, int count, float radius, float z, float rowDepth, bool restricted = true)
    {
        for (var i = 0; i < count; i++)
        {
            var ship = Place(scene, template, Ring(i, count, radius, z, rowDepth));
            ship.LookAt(new Vector3(0f, 0f, z > 0f ? 0f : 600f));
            if (restricted) ship.Object.AddComponent<restriction>();
        }
    }

    /// <summary>Copies a ship (parent and all) and returns the transform of the ship itself, its first child.</summary>
    private static Transform Place(Scene scene, SceneObject template, Vector3 at)
    {
        var ship = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).Transform.GetChild(0);
        ship.Position = at;
        return ship;
    }

    private static Vector3 Ring(int i, int count, float radius, float z, float rowDepth)
    {
        var angle = MathF.Tau * i / Math.Max(1, count) + 0.4f;
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.5f, z + i % 3 * rowDepth);
    }

    private static void AddTurret(Scene scene, SceneObject player, Vector3 at)
    {
        var shell = scene.Instantiate(FleetTemplates.HomingShell(player), at, Quaternion.Identity);
        shell.SetActive(false);
        var turret = scene.Instantiate(FleetTemplates.Turret(shell), at, MathEx.Euler(0f, 180f, 0f));
        turret.Transform.LocalScale = new Vector3(3f);
    }
}
