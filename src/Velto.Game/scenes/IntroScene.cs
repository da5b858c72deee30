/*
 * Builds a still layout of story cards over a moving space picture, with one button to leave it.
 * Build sets up the space, lets AddPicture fill it with ships, fires and the portal, then lays the
 * canvas over it and makes one card for each entry in Chapters. The stroy component is added last
 * but one, because the skip button needs its stopstory method as a callback.
 */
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
/// The story screen: the epsilon federation's fighters fleeing past burning wrecks, the NS federation's war
/// ship before the jammed portal, and three chapters of the story under them. Skippable.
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

    /// <summary>
    /// The with expression makes a changed copy, so the shared explosion effect keeps its own
    /// settings while the wrecks burn in a loop.
    /// </summary>
    private static readonly ParticleSettings WreckFire = Effects.Explosion with { Looping = true, Duration = 1f };

    public static void Build(Scene scene)
    {
        AddSpace(scene, new Vector3(0, 6, -40), new Vector3(0, 2, 20));
        AddPicture(scene);
        MusicTrack.Add(scene, Sounds.MenuMusic);
        var canvas = Menu(scene);
        Label(scene, "heading", canvas, new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(900, 60), "The story so far", 40, Accent);
        for (var c = 0; c < Chapters.Length; c++)
        {
            // The anchor is a fraction of the canvas, so the cards sit at 0.18, 0.50 and 0.82 of
            // its width, evenly about the middle. The pivot at the bottom edge makes each card
            // grow upwards from 0.04.
            var card = Panel(scene, "chapter" + (c + 1), canvas, new Vector2(0.18f + 0.32f * c, 0.04f), Vector2.Zero, new Vector2(340, 190),
                pivot: new Vector2(0.5f, 0f));
            Label(scene, "title", card, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(320, 36), Chapters[c].Title, BodySize + 2, Accent);
            // The card is 190 high: the text box reaches 12 + 130 = 142 from the bottom, which is
            // 48 from the top, just where the title's box ends (12 + 36). A taller box would run
            // into the title.
            Label(scene, "text", card, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(316, 130), Chapters[c].Text, SmallSize + 1, Soft);
        }
        var story = canvas.AddComponent<stroy>();
        Button(scene, "skip", canvas, new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(200, 54), "Skip", Key.Space, story.stopstory, primary: true);
    }

    // Fighters fleeing left to right, wrecks burning behind them, the war ship guarding the portal far ahead.
    private static void AddPicture(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            var fighter = AddModel(scene, ShipKind.PlayerFighter, Vector3.Zero, Vector3.Zero);
            // Each fighter has its own lane, lower and deeper than the last: the first is centred
            // at height 3 and depth 8, the fourth at -4.5 and 20. Radius and starting angle grow
            // too, from 14 and 200 to 23 and 236, which keeps the four from moving as one.
            var lane = new Vector3(-6f, 3f - i * 2.5f, 8f + i * 4f);
            fighter.AddComponent<ShowcaseOrbit>(o => { o.Centre = lane; o.Radius = 14f + i * 3; o.Speed = -9f; o.Angle = 200f + i * 12; });
        }
        // The fires lie at depths 8 and 20, the same as the nearest and farthest lanes.
        foreach (var at in new[] { new Vector3(-26, -2, 8), new Vector3(-16, 7, 20) })
            scene.Create("wreck fire", position: at).AddComponent<ParticleEffect>(p => p.Settings = WreckFire);
        // A gunship model at three times its size plays the war ship, set at depth 60 between the
        // fighters and the portal at 110.
        AddModel(scene, ShipKind.Gunship, new Vector3(24, 6, 60), new Vector3(0, 230, 0)).Transform.LocalScale = new Vector3(3f);
        var portal = scene.Create("portal", position: new Vector3(40, 10, 110));
        portal.Transform.LocalScale = new Vector3(18f);
        // The portal is the planet mesh, scaled up by 18 and drawn half transparent through the
        // alpha of 0.5.
        portal.AddComponent<MeshRenderer>(r => { r.Mesh = SpaceMeshes.Planet; r.Material = new Material(new Vector4(0.3f, 0.8f, 1f, 0.5f), new Vector3(0.1f, 0.3f, 0.5f)); });
    }
}
