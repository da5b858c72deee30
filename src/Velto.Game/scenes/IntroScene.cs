using System.Numerics;
using Velto.Engine.Input;
using Velto.Engine.Maths;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.story;
using Velto.Game.templates;
using static Velto.Game.scenes.ScreenKit;

namespace Velto.Game.scenes;

/// <summary>
/// The story screen: its three pages side by side, each a picture of the game's own craft and effects over
/// its card: the escape, the two systems held by the NS federation, the war ship before the jammed portal.
/// Skippable.
/// </summary>
public static class IntroScene
{
    public const string Name = "intro";

    /// <summary>
    /// Build makes a card for each entry, but the spacing suits three: a fourth would be centred at
    /// 0.18 + 0.32 * 3 = 1.14, beyond the canvas's right edge.
    /// </summary>
    public static readonly (string Title, string Text)[] Chapters =
    [
        ("The escape", "The epsilon federation fell to one fatal attack.\nA few of its commanders escaped. You are one of them."),
        ("proximity310 and proximity311", "The NS federation holds both systems now.\nTake them back, one mission at a time, to reach proximity312."),
        ("The jammed portal", "An NS war ship jams the portal to proximity311.\nDestroy the war ship and the portal opens again."),
    ];

    private static readonly ParticleSettings WreckFire = Effects.Explosion with { Looping = true, Duration = 1f, StartSize = 4f, EndSize = 9f, Rate = 30, MaxSpeed = 10f };

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 6, -40), new Vector3(0, 2, 20));
        AddPicture(scene);
        MusicTrack.Add(scene, Sounds.MenuMusicMaker);
        var canvas = Menu(scene);
        Label(scene, "heading", canvas, new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(900, 60), "The story so far", 40, Accent);
        for (var c = 0; c < Chapters.Length; c++)
        {
            var card = Panel(scene, "chapter" + (c + 1), canvas, new Vector2(0.18f + 0.32f * c, 0.04f), Vector2.Zero, new Vector2(340, 190),
                pivot: new Vector2(0.5f, 0f));
            Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(320, 36), Chapters[c].Title, BodySize + 2, Accent);
            Label(scene, "text", card, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(316, 130), Chapters[c].Text, SmallSize + 1, Soft);
        }
        var story = canvas.AddComponent<stroy>();
        Button(scene, "skip", canvas, new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(200, 54), "Skip", Key.Space, story.stopstory, primary: true);
    }

    // One picture for each of the three pages, above its card: on the left the fighters fleeing the fatal
    // attack past burning wrecks; in the middle the two systems, proximity310 and proximity311, with NS
    // fighters on patrol; on the right the war ship before the jammed portal, an energy shell.
    private static void AddPicture(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            var fighter = AddModel(scene, ShipKind.PlayerFighter, Vector3.Zero, Vector3.Zero);
            var lane = new Vector3(-30f, 3f - i * 2.5f, 14f + i * 4f);
            fighter.AddComponent<ShowcaseOrbit>(o => { o.Centre = lane; o.Radius = 10f + i * 3; o.Speed = -9f; o.Angle = 200f + i * 12; });
        }
        foreach (var at in new[] { new Vector3(-46, 8, 30), new Vector3(-40, 0, 40) })
            scene.Create("wreck fire", position: at).AddComponent<ParticleEffect>(p => p.Settings = WreckFire);
        AddModel(scene, ShipKind.Commander, new Vector3(-40, 3, 26), new Vector3(20, 60, 40)).Transform.LocalScale = new Vector3(1.6f);

        AddPlanet(scene, new Vector3(-6, 8, 60), 9f, new Vector4(0.75f, 0.45f, 0.3f, 1f), SkyTextures.Banded);
        AddPlanet(scene, new Vector3(10, 3, 70), 6f, new Vector4(0.45f, 0.65f, 0.95f, 1f), SkyTextures.Rocky);
        for (var i = 0; i < 3; i++)
        {
            var patrol = AddModel(scene, ShipKind.EnemyFighter, Vector3.Zero, Vector3.Zero);
            var lane = new Vector3(2f, 6f + i * 2f, 62f);
            patrol.AddComponent<ShowcaseOrbit>(o => { o.Centre = lane; o.Radius = 16f + i * 2; o.Speed = 14f; o.Angle = i * 120f; });
        }

        AddModel(scene, ShipKind.Gunship, new Vector3(30, 4, 40), new Vector3(0, 230, 0)).Transform.LocalScale = new Vector3(2.2f);
        var portal = scene.Create("portal", position: new Vector3(44, 10, 90));
        portal.Transform.LocalScale = new Vector3(18f);
        portal.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.Planet; r.Material = PortalShell; });
    }

    private static readonly Material PortalShell = new(new Vector4(0.3f, 0.8f, 1f, 0.5f), new Vector3(0.1f, 0.3f, 0.5f)) { Shell = true };

    private static void AddPlanet(Scene scene, Vector3 at, float radius, Vector4 colour, Texture surface)
    {
        var planet = scene.Create("planet", position: at);
        planet.Transform.LocalScale = new Vector3(radius);
        planet.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.Planet; r.Material = new Material(colour) { Texture = surface }; });
    }
}
