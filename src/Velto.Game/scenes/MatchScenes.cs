using System.Numerics;
using Velto.Engine.Render;
using Velto.Game.assets;
using Velto.Game.templates;

namespace Velto.Game.scenes;

/// <summary>
/// The five multiplayer match scenes at build indices 10 to 14; several components behave differently inside
/// them. Each arena starts its three ships in a staggered line flying the same way, so that those behind see
/// those ahead.
/// </summary>
public static class MatchScenes
{
    /// <summary>
    /// The index of Arenas[0]; the rest follow from it, so Arenas[3] lands at 13.
    /// </summary>
    public const int FirstBuildIndex = 10;

    /// <summary>
    /// Must stay declared above Arenas: static fields are initialised in the order they are
    /// written, and the arenas read Names[0] to Names[4] while they are built. Below it, Names
    /// would still be null at that moment.
    /// </summary>
    public static readonly string[] Names =
        ["multiplayerscene", "multiplayerscene 1", "multiplayerscene 2", "multiplayerscene 3", "multiplayerscene 4"];

    /// <summary>One of the five match scenes or the clan match, which plays like them.</summary>
    public static bool IsMatch(string sceneName) => Array.IndexOf(Names, sceneName) >= 0 || sceneName == ClanMatchScene.Name;

    /// <summary>The arenas, one for each name, in build order.</summary>
    public static readonly MatchArena[] Arenas =
    [
        new(Names[0],
            [Planet(0.6f, 0.25f, 0.75f, 11f, 0.75f, 0.45f, 0.3f), Planet(-0.8f, 0.4f, 0.2f, 4f, 0.35f, 0.55f, 0.9f)],
            ShipKind.Gunship, new(0f, 0f, 900f), 8f,
            [new(0f, 0f, 0f), new(-20f, 4f, -50f), new(20f, -4f, -100f)],
            [new(-300f, -50f, 500f), new(200f, 0f, 600f), new(-50f, 80f, 750f)],
            [(new(-200f, 40f, 400f), 30f), (new(250f, -60f, 450f), 45f), (new(40f, 120f, 650f), 25f)]),
        new(Names[1],
            [Planet(-0.3f, 0.6f, 0.75f, 18f, 0.85f, 0.3f, 0.25f), Planet(0.7f, -0.1f, 0.7f, 3f, 0.9f, 0.9f, 0.8f)],
            ShipKind.Commander, new(0f, 150f, 1000f), 14f,
            [new(0f, 0f, 0f), new(-30f, 12f, -60f), new(30f, 12f, -60f)],
            [new(-400f, 100f, 700f), new(300f, 150f, 800f)],
            [(new(0f, 60f, 500f), 80f), (new(-320f, 0f, 300f), 20f), (new(320f, 20f, 320f), 20f), (new(0f, -120f, 800f), 35f)]),
        new(Names[2],
            [Planet(0.1f, -0.3f, -0.95f, 22f, 0.5f, 0.7f, 0.5f), Planet(0.2f, 0.5f, 0.8f, 6f, 0.6f, 0.5f, 0.95f), Planet(-0.9f, 0.1f, 0.4f, 2f, 1f, 0.8f, 0.5f)],
            ShipKind.EmpCarrier, new(-500f, -100f, 700f), 20f,
            [new(0f, -10f, 0f), new(0f, 0f, -45f), new(0f, 10f, -90f)],
            [new(-600f, -50f, 400f), new(-400f, 60f, 900f), new(-200f, -120f, 650f), new(0f, 0f, 1000f)],
            [(new(-250f, -30f, 300f), 18f), (new(-300f, 20f, 380f), 14f), (new(-350f, -60f, 460f), 22f), (new(-410f, 30f, 540f), 16f), (new(-460f, -20f, 620f), 26f)]),
        new(Names[3],
            [Planet(0.9f, 0.3f, 0.3f, 30f, 0.95f, 0.75f, 0.35f)],
            ShipKind.Turret, new(0f, -200f, 600f), 30f,
            [new(0f, 20f, 0f), new(-40f, 10f, -70f), new(40f, 10f, -70f)],
            [new(-250f, -100f, 400f), new(150f, -100f, 400f), new(-50f, 100f, 700f)],
            [(new(-150f, -150f, 500f), 60f), (new(150f, -150f, 500f), 60f), (new(0f, -150f, 750f), 60f)]),
        new(Names[4],
            [Planet(-0.5f, -0.2f, 0.85f, 9f, 0.3f, 0.8f, 0.9f), Planet(0.5f, 0.6f, 0.6f, 9f, 0.9f, 0.35f, 0.7f)],
            ShipKind.Gunship, new(0f, 0f, -900f), 10f,
            [new(-30f, 0f, 0f), new(30f, 0f, -40f), new(-30f, 0f, -80f)],
            [new(-450f, -100f, 350f), new(350f, -100f, 350f), new(-50f, 300f, 600f), new(-50f, -300f, 600f)],
            [(new(0f, 0f, 500f), 120f), (new(-260f, 180f, 420f), 15f), (new(260f, -180f, 420f), 15f)]),
    ];

    /// <summary>Adds the five match scenes to the game's catalog at their build indices.</summary>
    public static void Install(Engine.Game game)
    {
        // Bounded by the arenas, not the names: a name added without an arena would pass IsMatch
        // yet have no scene here.
        for (var i = 0; i < Arenas.Length; i++)
        {
            // A fresh local for each pass, because the callback below keeps it. Capturing i
            // instead would leave all the callbacks sharing one variable, which stands at 5 once
            // the loop ends.
            var arena = Arenas[i];
            game.Catalog.Add(arena.Name, scene => MatchScene.Build(scene, arena), FirstBuildIndex + i);
        }
    }

    // Big planets are gas giants, small ones rock.
    private static DistantPlanet Planet(float x, float y, float z, float size, float r, float g, float b) =>
        new(Vector3.Normalize(new Vector3(x, y, z)), size, new Vector4(r, g, b, 1f), Surface: size >= 9f ? SkyTextures.Banded : SkyTextures.Rocky);
}
