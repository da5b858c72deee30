using System.Numerics;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.story;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>The first scene of a run: the game's name over a fighter and a battle far off, then the story or the menu.</summary>
public static class SplashScene
{
    public const string Name = "splash";

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 3, -16), new Vector3(0, 0, 0));
        var ship = AddModel(scene, ShipKind.PlayerFighter, Vector3.Zero, new Vector3(-8, 205, 12));
        ship.AddComponent<ShowcaseOrbit>(o => { o.Centre = new Vector3(0, 0, 6); o.Radius = 6f; o.Speed = 18f; o.Angle = 200f; });
        // The war the fighter flies to, far below the title.
        AddSkirmish(scene, new Vector3(40f, -90f, 300f), 90f);
        var canvas = Menu(scene);
        Label(scene, "title", canvas, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(900, 140), "VELTO", 120, Accent);
        Label(scene, "tagline", canvas, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(1000, 50),
            "The epsilon federation’s last commanders strike back", 30, Soft);
        Label(scene, "loading", canvas, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(600, 40), "Loading…", 22, Soft);
        canvas.AddComponent<splashimage>();
    }
}
