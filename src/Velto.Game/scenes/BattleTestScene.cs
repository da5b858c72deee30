using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Scene;
using Velto.Game.campaign;
using Velto.Game.progress;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The battle sandbox: the player's ship on the mission screen between two fleets that fight by themselves
/// under a war manager — 12 enemy fighters, 6 allies, 2 commanders, 2 EMP carriers, 2 gunships (one
/// armoured) and a turret firing homing shells. The mission never ends here, so the battle runs on.
/// </summary>
public static class BattleTestScene
{
    public const string Name = "battletest";
    public const int BuildIndex = 92;
    public const int EnemyFighters = 12;
    public const int AlliedFighters = 6;
    public const float HealingPerSecond = 6f;

    private static readonly MissionSettings Settings = new(Name, TimeLimit: 3600f, EmpCharges: 99, Banner: "Battle test");

    public static void Build(Scene scene) => Build(scene, fleetScale: 1);

    /// <summary>The battle with every fleet <paramref name="fleetScale"/> times as large.</summary>
    public static void Build(Scene scene, int fleetScale)
    {
        var mission = MissionScreen.Build(scene, Settings);
        // A sandbox: no win, no loss, no return to the menu; the ship heals, so the beams show on its bar.
        mission.Manager.Enabled = false;
        var hud = mission.Hud;
        hud.Canvas.AddComponent<SandboxReadouts>(r => { r.enemiesleft = hud.Enemies; r.teamleft = hud.Team; });
        hud.Canvas.AddComponent<BalanceReadout>(b => { b.cctext = hud.Cc; b.gemtext = hud.Gems; });
        hud.EmpText.Value = "EMP " + Settings.EmpCharges;
        mission.Health.regenerateHealth = true;
        mission.Health.healthPerSecond = HealingPerSecond;
        scene.Create(warmanager.ObjectName).AddComponent<warmanager>();
        AddFleets(scene, ExplosionTemplate.Create(), fleetScale);
        AddTurret(scene, mission.Ship);
    }

    private static void AddFleets(Scene scene, SceneObject explosion, int scale)
    {
        var enemy = FleetTemplates.Fighter(explosion);
        var ally = FleetTemplates.Fighter(explosion, "friend");
        var commander = FleetTemplates.Commander(explosion);
        var carrier = FleetTemplates.EmpCarrier();
        for (var i = 0; i < EnemyFighters * scale; i++) Add(scene, enemy, Ring(i, 60f, 520f, 40f));
        for (var i = 0; i < AlliedFighters * scale; i++) Add(scene, ally, Ring(i, 70f, 40f, 30f));
        for (var i = 0; i < 2 * scale; i++) Add(scene, commander, Ring(i, 90f, 700f, 120f));
        for (var i = 0; i < 2 * scale; i++) Add(scene, carrier, Ring(i, 140f, 650f, 200f));
        for (var i = 0; i < 2 * scale; i++)
            Add(scene, FleetTemplates.Gunship(armoured: i % 2 == 0), new Vector3(i % 2 == 0 ? -260f : 260f, -30f - 40f * (i / 2), 380f));
    }

    // A copy of a ship template; the ship below its parent is placed, facing the other side.
    private static void Add(Scene scene, SceneObject template, Vector3 at)
    {
        var ship = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).Transform.GetChild(0);
        ship.Position = at;
        ship.LookAt(new Vector3(0f, 0f, at.Z > 300f ? 0f : 600f));
    }

    // Places around the z axis: i-th of a ring of the given radius at depth z, spread in depth by a few rows.
    private static Vector3 Ring(int i, float radius, float z, float rowDepth)
    {
        var angle = i * 2.4f;
        return new Vector3(MathF.Cos(angle) * radius * (1 + i / 12), MathF.Sin(angle) * radius * 0.6f, z + i % 3 * rowDepth);
    }

    private static void AddTurret(Scene scene, SceneObject player)
    {
        var shell = scene.Instantiate(FleetTemplates.HomingShell(player), new Vector3(0f, 40f, 600f), Quaternion.Identity);
        shell.SetActive(false);
        var turret = scene.Instantiate(FleetTemplates.Turret(shell), new Vector3(0f, 40f, 600f), MathEx.Euler(0f, 180f, 0f));
        turret.Transform.LocalScale = new Vector3(3f);
    }
}
