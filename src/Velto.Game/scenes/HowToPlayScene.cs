using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.progress;
using Velto.Game.settings;
using Velto.Game.story;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The tutorial: the mission screen without a mission's rules, six pages on the desktop controls, and three
/// practice fighters that join on the fifth page.
/// </summary>
public static class HowToPlayScene
{
    public const string Name = "howtoplay";

    // The keys are the player's own: {NoseUp} stands for the key bound to that action.
    private static readonly string[] PageTexts =
    [
        "Welcome, commander. Your ship always flies forward.\nSteer with {NoseUp} {TurnLeft} {NoseDown} {TurnRight} or the arrow keys, or drag with the mouse.",
        "{Boost} boosts and {Hyperjump} hyperjumps you far ahead; {HopBack} hops you back.\nThe minimap shows who is near: green friends, red enemies.",
        "{Laser} switches the laser on and off.\nKeep its beam on an enemy within 500 units to burn it down.",
        "{Missiles} arms the missiles: then every left click fires one.\nOnly missiles hurt armoured gunships. {Emp} releases an EMP sphere.",
        "Three practice fighters are coming in.\nDestroy them all!",
        "Well flown! You are ready for the campaign.",
    ];

    /// <summary>The six pages, naming the keys the player has bound.</summary>
    public static string[] Pages(PlayerSettings keys) => Array.ConvertAll(PageTexts, text => WithKeys(text, keys));

    /// <summary>The text with each {Action} replaced by the caption of the key bound to it.</summary>
    public static string WithKeys(string text, PlayerSettings keys)
    {
        foreach (var (action, key) in keys.Keys) text = text.Replace("{" + action + "}", KeyCaption.Of(key), StringComparison.Ordinal);
        return text;
    }

    /// <summary>Where the practice fighters appear, ahead of the ship.</summary>
    public static readonly Vector3[] EnemyPlaces = [new(-80f, 20f, 450f), new(0f, -30f, 520f), new(90f, 30f, 480f)];

    private const int EmpCharges = 3;

    public static void Build(Scene scene)
    {
        var mission = MissionScreen.Build(scene, new MissionSettings(Name, TimeLimit: 0f, EmpCharges, Banner: "How to play"));
        // A practice run: no time limit, no win or loss, no reward, so no counters either.
        mission.Manager.Enabled = false;
        mission.Hud.DropCounters();
        mission.Hud.EmpText.Value = "EMP " + EmpCharges;
        // The balances still show what the player has, with no controller to read them.
        mission.Hud.Canvas.AddComponent<BalanceReadout>(b => { b.cctext = mission.Hud.Cc; b.gemtext = mission.Hud.Gems; });
        // Nobody is lost in practice: the ship mends faster than three fighters can burn it.
        mission.Health.regenerateHealth = true;
        mission.Health.healthPerSecond = 40f;
        var canvas = mission.Hud.Canvas;
        var tutorial = canvas.AddComponent<Howtoplay>();
        // Between the minimap and the readouts, under the health bar, at the smallest window too.
        var board = Panel(scene, "instructions", canvas, new Vector2(0.5f, 1f), new Vector2(0, -106), new Vector2(600, 150));
        var pages = Pages(scene.Game.Services.TryGet<SettingsService>()?.Current ?? new PlayerSettings());
        for (var p = 0; p < pages.Length; p++)
        {
            var page = Label(scene, "page" + p, board, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(580, 84), pages[p], BodySize - 1);
            page.Object.SetActive(false);
            tutorial.instructions.Add(page.Object);
        }
        // Until the first page shows, its board shows nothing either.
        board.AddComponent<PageBoard>(b => b.tutorial = tutorial);
        tutorial.nextbtn = Button(scene, "next", board, new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(120, 44), "Next", Key.N, tutorial.next).Object;
        Button(scene, "to the menu", tutorial.instructions[^1], new Vector2(0.5f, 0f), new Vector2(0, -50), new Vector2(220, 44), "Menu", Key.Enter, tutorial.loadmenu, primary: true);
        var explosion = ExplosionTemplate.Create();
        foreach (var at in EnemyPlaces)
        {
            var fighter = scene.Instantiate(FleetTemplates.Fighter(explosion), Vector3.Zero, Quaternion.Identity);
            fighter.SetActive(false);
            tutorial.enemies.Add(fighter);
            tutorial.enemiespoint.Add(scene.Create("practice place", position: at));
        }
    }
}
