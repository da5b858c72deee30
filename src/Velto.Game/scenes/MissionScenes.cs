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
        // First of all, so that a wave due on the frame the last fighter falls arrives before the win is counted.
        var waves = scene.Create("fleet waves").AddComponent<FleetWaves>();
        var banner = "Mission " + plan.Number + ": " + plan.Title + "\n" + plan.Briefing.Split('\n')[0];
        var mission = MissionScreen.Build(scene, new MissionSettings(plan.SceneName, plan.TimeLimit, plan.EmpCharges, banner));
        mission.Health.regenerateHealth = true;
        mission.Health.healthPerSecond = plan.Repair;
        // Every mission has its war manager, also one without allies: the laser names a kill only where one exists.
        scene.Create(warmanager.ObjectName).AddComponent<warmanager>();
        AddFleets(scene, plan, mission.Ship);
        foreach (var wave in plan.Waves ?? []) waves.waves.Add(HoldWave(scene, wave));
        return mission;
    }

    private static void AddFleets(Scene scene, MissionPlan plan, SceneObject player)
    {
        var explosion = ExplosionTemplate.Create();
        var depth = plan.Distance;
        Add(scene, FleetTemplates.Fighter(explosion), plan.Fighters, 120f, depth, 140f);
        Add(scene, FleetTemplates.Fighter(explosion, "enemy2"), plan.Hunters, 200f, depth * 1.5f, 100f);
        Add(scene, FleetTemplates.Commander(explosion), plan.Commanders, 160f, depth * 1.6f, 150f);
        Add(scene, FleetTemplates.EmpCarrier(), plan.EmpCarriers, 220f, MathF.Max(800f, depth), 160f, restricted: false);
        // Just behind the player, the wider flights a little farther back and deeper.
        var back = (plan.AllySpread - 50f) / 5f;
        Add(scene, FleetTemplates.Fighter(explosion, "friend"), plan.Allies, plan.AllySpread, -40f - back, 20f + back);
        for (var i = 0; i < plan.Gunships; i++)
        {
            var gunship = Place(scene, FleetTemplates.Gunship(armoured: true), Ring(i, plan.Gunships, 220f, 700f, 0f));
            gunship.LookAt(Vector3.Zero);
        }
        for (var i = 0; i < plan.Turrets; i++) AddTurret(scene, player, Ring(i, plan.Turrets, 300f, 900f, 0f) + new Vector3(0f, 80f, 0f));
    }

    // A later wave, built now and switched off; its places are kept relative to the wave's middle.
    private static FleetWaves.Wave HoldWave(Scene scene, MissionWave wave)
    {
        var explosion = ExplosionTemplate.Create();
        var craft = new List<(Transform, Vector3)>();
        void Hold(SceneObject template, int count, float radius, float rowDepth, bool restricted = true)
        {
            for (var i = 0; i < count; i++)
            {
                var ship = Place(scene, template, Vector3.Zero);
                if (restricted) ship.Object.AddComponent<restriction>();
                ship.Parent!.Object.SetActive(false);
                craft.Add((ship, Ring(i, count, radius, 0f, rowDepth)));
            }
        }
        Hold(FleetTemplates.Fighter(explosion), wave.Fighters, 140f, 120f);
        Hold(FleetTemplates.Fighter(explosion, "enemy2"), wave.Hunters, 200f, 100f);
        Hold(FleetTemplates.Commander(explosion), wave.Commanders, 180f, 150f);
        Hold(FleetTemplates.EmpCarrier(), wave.EmpCarriers, 240f, 160f, restricted: false);
        Hold(FleetTemplates.EmpCarrier("enemy2"), wave.HuntingCarriers, 260f, 160f, restricted: false);
        Hold(FleetTemplates.Gunship(armoured: true), wave.Gunships, 300f, 0f, restricted: false);
        return new FleetWaves.Wave(wave.At, wave.WhenLeft, wave.Distance, craft);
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
