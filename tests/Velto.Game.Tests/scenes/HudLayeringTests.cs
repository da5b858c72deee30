/*
 * Checks that target marks, the edge mark and the aiming mark keep clear of the HUD's panels and
 * result text, and that the panels keep clear of each other. Each test loads a mission with one
 * distant enemy, steps it and reads the GUI commands of the last frame. Panels and Marks both give
 * rects measured from the top of the screen, so Overlap can compare them directly.
 */
using System.Numerics;
using Velto.Engine.Render;
using Velto.Engine.Scene;
using Velto.Engine.UI;
using Velto.Game.assets;
using Velto.Game.scenes;
using Velto.Game.Tests.campaign;

namespace Velto.Game.Tests.scenes;

/// <summary>The flight view's marks against the HUD's panels, the panels found from the overlay itself.</summary>
public sealed class HudLayeringTests : IDisposable
{
    /// <summary>
    /// Left out by name when Panels collects the overlay's children, so marks and other panels may
    /// lie over these two.
    /// </summary>
    private static readonly string[] NotPanels = ["steering panel", "pause panel"];
    private readonly MissionFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1100, 620)]
    public void CraftBehindEveryPanel_GetNoMarkOverIt_WhileThoseInTheOpenAreMarked(int width, int height)
    {
        (_f.Game.Screen.Width, _f.Game.Screen.Height) = (width, height);
        // The screen size is set before the mission loads, so the HUD is built for the size under
        // test.
        var m = _f.LoadMission("level2", fleet: FarBehind);
        _f.Run(1f);
        var camera = m.MainCamera.GetComponent<Camera>()!;
        var panels = Panels(m);
        // One craft goes behind the middle of each panel, where a mark would cover the panel if
        // nothing held it back.
        foreach (var p in panels) Craft(camera, p.Center);
        // A spot expected to be free of panels, (640, 288) at 1280 by 720. Its mark proves that
        // marks are drawn at all, without which the check on the panels would pass on an empty
        // list.
        var open = new Vector2(width * 0.5f, height * 0.4f);
        Craft(camera, open);
        _f.Step();

        var marks = Marks().ToList();
        Assert.Contains(marks, r => r.Contains(open));
        foreach (var r in marks) Assert.DoesNotContain(Panels(m), p => Overlap(r, p));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1100, 620)]
    public void WhileTheStartBannerShows_NoTwoPanelsOfTheHudMeet(int width, int height)
    {
        (_f.Game.Screen.Width, _f.Game.Screen.Height) = (width, height);
        var m = _f.LoadMission("level2", fleet: FarBehind);
        _f.Step();
        Assert.True(m.Hud.Banner.ActiveSelf);

        // Each pair is compared once, as j starts after i and Overlap gives the same answer either
        // way round.
        var panels = Panels(m);
        for (var i = 0; i < panels.Count; i++)
            for (var j = i + 1; j < panels.Count; j++)
                Assert.False(Overlap(panels[i], panels[j]), $"{panels[i]} meets {panels[j]}");
    }

    [Fact]
    public void TheEdgeMark_TowardACraftBehindTheMinimap_ComesInClearOfIt()
    {
        var m = _f.LoadMission("level2", fleet: FarBehind);
        _f.Step();
        var ship = m.Ship.Transform;
        // Behind, up and to the left: the edge mark points at the top-left corner, where the minimap is.
        _f.Scene.Create("far craft", position: ship.Position - ship.Right * 800f + ship.Up * 500f - ship.Forward * 50f, tag: "enemy");
        _f.Step();

        var edge = Assert.Single(_f.Game.Gui.Commands, c => c.Texture == HudTextures.TargetMark);
        Assert.DoesNotContain(Panels(m), p => Overlap(edge.Rect, p));
        // Moving clear of the minimap must not cost the mark its meaning, so its centre has to
        // stay in the upper left quarter.
        Assert.True(edge.Rect.Center.X < _f.Game.Screen.Width / 2f && edge.Rect.Center.Y < _f.Game.Screen.Height / 2f, "it still points up and left");
    }

    [Fact]
    public void TheLossText_HidesTheAimingMark_ThatWouldRunThroughIt()
    {
        var m = _f.LoadMission("level2", fleet: FarBehind);
        _f.Step();
        // Seen first while the ship is whole, so that its absence after the loss means it was
        // hidden.
        Assert.Contains(_f.Game.Gui.Commands, c => c.Texture == HudTextures.AimMark);
        m.Health.SetHealth(0f);
        _f.Run(2.5f);

        Assert.Equal(Velto.Game.campaign.levelmanager.FailedText, m.Hud.ResultText.Value);
        Assert.DoesNotContain(_f.Game.Gui.Commands, c => c.Texture == HudTextures.AimMark);
    }

    // One craft far off, so that the mission is not won while the test looks.
    private static void FarBehind(Scene s) => s.Create("far behind", position: new Vector3(0f, 0f, -5000f), tag: "enemy");

    // A bare hostile craft where the screen point (from the top) looks, 300 units out.
    private void Craft(Camera camera, Vector2 at)
    {
        // The camera takes Y from the bottom, so the point is flipped: 288 from the top of a 720
        // high screen becomes 432.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(at.X, _f.Game.Screen.Height - at.Y));
        _f.Scene.Create("craft", position: origin + direction * 300f, tag: "enemy");
    }

    /// <summary>
    /// Counts every textured command as a mark except the three bar textures, so a new texture
    /// drawn by the flight view is held to the same rule unless it is excluded here.
    /// </summary>
    private IEnumerable<Rect> Marks() => _f.Game.Gui.Commands
        .Where(c => c.Kind == GuiCommandKind.Texture && c.Texture is { } t && t != HudTextures.BarBack && t != HudTextures.BarHigh && t != HudTextures.BarLow)
        .Select(c => c.Rect);

    // Every shown child of the overlay that draws a picture or words, and the minimap, from the top.
    private List<Rect> Panels(MissionScene m)
    {
        var screen = _f.Game.Screen;
        var found = new List<Rect>();
        foreach (var child in m.Hud.Canvas.Transform.Children)
        {
            var o = child.Object;
            // Hidden children and those that draw nothing take no room on screen, so they don't
            // count as panels.
            if (!o.ActiveInHierarchy || NotPanels.Contains(o.Name) || !Draws(o) || o.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.Rect;
            // UI rects measure Y from the bottom and GUI commands from the top: on a 720 high
            // screen a YMax of 700 becomes a Y of 20.
            found.Add(new Rect(r.X, screen.Height - r.YMax, r.Width, r.Height));
        }
        // The minimap is drawn as a render target command, already measured from the top, so its
        // rect is added unflipped.
        found.AddRange(_f.Game.Gui.Commands.Where(c => c.Kind == GuiCommandKind.RenderTarget).Select(c => c.Rect));
        return found;
    }

    /// <summary>
    /// Searches the object and then its active descendants, so a container with no picture of its
    /// own counts once something inside it shows. Near-transparent images and empty texts don't
    /// count. The caller checks that the object itself is active.
    /// </summary>
    private static bool Draws(SceneObject o)
    {
        if (o.GetComponent<Image>() is { } image && image.Color.A > 0.01f) return true;
        if (o.GetComponent<Text>() is { Value.Length: > 0 }) return true;
        foreach (var c in o.Transform.Children)
            if (c.Object.ActiveInHierarchy && Draws(c.Object)) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rects that only share an edge, one ending at X 100 and the
    /// next starting there, don't overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
